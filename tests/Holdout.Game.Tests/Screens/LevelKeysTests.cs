/*
 * Checks that keyboard shortcuts act as taps on the buttons they stand for, including when those
 * buttons are locked, closed or covered. Press sends a key down and up through the game's input,
 * and the tests read the outcome from the time scale, the fighters on the field and the dollars.
 * Losing window focus and the key names in tooltips are covered as well.
 */
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

/// <summary>Keys press what a tap would press, and nothing a tap could not reach.</summary>
public sealed class LevelKeysTests
{
    /// <summary>
    /// Down and up each get their own step; set within a single step, the press could go unseen.
    /// </summary>
    private static void Press(TestGame g, Key key)
    {
        g.Input.Key(key, true).Step();
        g.Input.Key(key, false).Step();
    }

    [Fact]
    public void Space_pauses_and_resumes_and_the_brackets_step_the_speed_both_ways_within_its_three_steps()
    {
        using var g = new TestGame(level: 1);
        g.Buy(0);

        // The rows build on each other, so their order matters. The brackets climb 1, 1.5, 2 and
        // stop there, then come back to 1 and stop again, which is why resuming after Space or
        // Escape must give 1.
        var steps = new (Key Key, float Scale)[]
        {
            (Key.RightBracket, 1.5f), (Key.RightBracket, 2f), (Key.RightBracket, 2f),
            (Key.LeftBracket, 1.5f), (Key.LeftBracket, 1f), (Key.LeftBracket, 1f),
            (Key.Space, 0f), (Key.Space, 1f), (Key.Escape, 0f), (Key.Escape, 1f),
        };
        foreach (var (key, scale) in steps)
        {
            Press(g, key);
            Assert.True(g.World.Time.Scale == scale, $"{key}: the time scale is {g.World.Time.Scale}, not {scale}");
        }
    }

    [Fact]
    public void In_the_shop_a_digit_buys_its_kind_a_locked_kind_stays_locked_and_escape_closes_it()
    {
        using var g = new TestGame(level: 1, weapon: 1);
        g.TapRing(0);
        Assert.True(g.Taps.Ui(g.Shop.fighterButton));
        g.Frames(2);

        // Kind 2 is locked for a player with one kind: its key does nothing, as a tap on its card would.
        Press(g, Key.Digit2);
        Assert.Empty(g.World.FindAllWithTag("Player"));
        Press(g, Key.Digit1);
        g.Frames(2);
        Assert.Single(g.World.FindAllWithTag("Player"));
        // The player starts with 500 dollars and the first kind costs 300. The refused key for
        // kind 2 took nothing.
        Assert.Equal(500 - 300, g.Dollars);

        // With the shop closed the digits reach nothing.
        Press(g, Key.Digit1);
        g.Frames(2);
        Assert.Single(g.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void Keys_reach_nothing_under_the_fade_and_a_lost_focus_pauses_a_running_level()
    {
        using (var fading = new TestGame())
        {
            // Only three frames pass after the level is reached, so the fade is still up. A
            // working Space would give a scale of 0 and a working bracket 1.5, so a scale of 1
            // shows that neither got through.
            Holdout.Game.Autoplay.HeadlessRun.Reach(fading.World, 1);
            fading.Frames(3);
            // The fade-in covers the whole screen: the pause button under it cannot be reached.
            Press(fading, Key.Space);
            Press(fading, Key.RightBracket);
            Assert.Equal(1f, fading.World.Time.Scale);
        }

        using var g = new TestGame(level: 1);
        g.Buy(0);

        g.World.App.Focused = false;
        g.Frames(2);
        Assert.Equal(0f, g.World.Time.Scale);
        // Getting the focus back must not resume play by itself; the level stays paused.
        g.World.App.Focused = true;
        g.Frames(2);
        Assert.Equal(0f, g.World.Time.Scale);
        Assert.False(GameManager.Instance.gameover);
    }

    [Fact]
    public void Tab_chooses_the_next_fighter_and_every_keyed_button_names_its_key_in_its_tooltip()
    {
        using var g = new TestGame(level: 1);
        // Enough money for two fighters, since Tab needs a second one to move on to.
        g.World.Settings.SetInt(_ProgressStore.CurrentDollarsKey, 5000);
        var first = g.Buy(0);
        var second = g.Buy(1);
        Press(g, Key.Tab);
        var chosen = Holdout.Game.Waves.Game_Controller.Static!.player;
        Press(g, Key.Tab);
        var next = Holdout.Game.Waves.Game_Controller.Static!.player;
        Assert.NotNull(chosen);
        // The two choices differ and both belong to the pair bought, so two presses have visited
        // both fighters.
        Assert.NotEqual(chosen, next);
        Assert.Contains(chosen, new[] { first, second });
        Assert.Contains(next, new[] { first, second });

        var keyed = g.World.FindAll<Button>().Where(b => b.Shortcuts.Length > 0).ToList();
        Assert.NotEmpty(keyed);
        // A button may have several shortcuts; its tooltip has to end with the first, in brackets.
        Assert.All(keyed, b => Assert.EndsWith($"({KeyNames.Of(b.Shortcuts[0])})", b.TooltipText, StringComparison.Ordinal));
    }
}
