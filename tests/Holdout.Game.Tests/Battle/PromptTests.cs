/*
 * Checks which prompts are on screen as a fighter is chosen, a grenade is thrown and a level ends.
 * Visibility is read from the laid-out interface through Shown, not just from active flags, so a
 * disabled canvas or hidden parent counts as well. Armed brings a game to the common starting
 * point of two tests: a selected fighter with grenades.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Tests.Battle;

public class PromptTests
{
    /// <summary>A chosen fighter on ring 2 holding two grenades, its panel shown.</summary>
    private static (SceneObject Fighter, FireHandler Weapon, PlayerUpgradion Panel) Armed(TestGame b)
    {
        // The order matters: the fighter must stand on the ring before the box lands there to be
        // collected, and the panel needs frames to show the grenades. Automatic fire is then
        // switched off, and the detour over ring 0 turns the tap on ring 2 into a selection.
        var f = b.Buy(2);
        b.Run(0.5f);
        b.World.Instantiate(EffectTemplates.SupplyBox, b.Rings[2].Transform.Position + new Vector3(0, 0.32f, 0), Quaternion.Identity);
        b.Run(0.5f);
        b.Frames(2);
        f.GetComponent<AILookUpdated>()!.Enabled = false;
        b.TapRing(0);
        b.TapRing(2);
        return (f, f.GetComponent<FireHandler>()!, f.GetComponent<PlayerUpgradion>()!);
    }

    /// <summary>
    /// True if the object or a descendant of it has a place in the current layout. Null counts as
    /// not shown, so an object that is gone passes the checks for absence.
    /// </summary>
    private static bool Shown(TestGame b, SceneObject? o) => o is not null && b.World.Ui.LayOut().Any(n => n.Object == o || n.Object.Transform.IsChildOf(o.Transform));

    [Fact]
    public void The_grenade_prompt_goes_with_the_throw_and_the_next_grenade_needs_the_button_again()
    {
        using var b = new TestGame(level: 1);
        var (_, weapon, panel) = Armed(b);
        Assert.True(b.Taps.Ui(panel.gernade));
        Assert.True(Shown(b, panel.gernadeArea));

        var at = b.Rings[2].Transform.Position + new Vector3(0, 0, 9);
        Assert.True(b.Taps.World(at));
        b.Frames(1);
        Assert.Equal(1f, weapon.gernadeCount);
        Assert.False(weapon.isActive);
        Assert.False(Shown(b, panel.gernadeArea));

        // A tap on the ground now is only a tap.
        Assert.True(b.Taps.World(at + new Vector3(3, 0, 0)));
        Assert.Equal(1f, weapon.gernadeCount);

        // The second throw uses up the last grenade, so this time the button itself has to
        // disappear along with the prompt.
        Assert.True(b.Taps.Ui(panel.gernade));
        Assert.True(Shown(b, panel.gernadeArea));
        Assert.True(b.Taps.World(at));
        Assert.Equal(0f, weapon.gernadeCount);
        b.Frames(1);
        Assert.False(Shown(b, panel.gernadeArea));
        Assert.False(panel.gernade!.ActiveSelf);
    }

    [Fact]
    public void The_buy_button_and_a_chosen_fighters_panel_never_show_together()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        // The canvas is looked up before the fighter is chosen, when its panel may be inactive,
        // hence includeInactive.
        var panel = f.GetComponentInChildren<Canvas>(includeInactive: true)!;
        b.TapRing(0);
        b.TapRing(2);
        Assert.True(panel.Enabled);
        Assert.False(b.Shop.fighterButton!.ActiveSelf);

        b.TapRing(4);
        Assert.True(b.Shop.fighterButton.ActiveSelf);
        Assert.False(panel.Enabled);

        b.TapRing(2);
        Assert.True(panel.Enabled);
        Assert.False(b.Shop.fighterButton.ActiveSelf);
    }

    [Fact]
    public void Once_the_level_is_decided_nothing_of_the_battle_s_prompts_is_left_on_screen()
    {
        using var b = new TestGame(level: 1);
        var (_, weapon, panel) = Armed(b);
        Assert.True(b.Taps.Ui(panel.gernade));
        var hint = b.Shop.Hint!;
        var boxHelp = TotalRings.Static!.supplyBoxToturial!;
        // Forces the supply box help on, so that every later check for absence starts from
        // something that was visible. The same goes for the range circle's radius.
        boxHelp.SetActive(true);
        Assert.True(Shown(b, hint) && Shown(b, boxHelp) && Shown(b, panel.gernadeArea));
        Assert.True(RangeCircle.Static!.Radius > 0f);

        // The win is triggered directly, with the cover switched on a frame earlier, instead of
        // playing the waves out.
        GamePlayScript.Static!.ZeroAlphaImage!.SetActive(true);
        b.Frames(1);
        GamePlayScript.Static.LevelWin();
        b.Frames(10);

        var prompts = new[] { hint, boxHelp, panel.gernadeArea, b.Shop.fighterButton, b.World.Find("RingTutorial"), panel.upgradeButton };
        Assert.All(prompts, p => Assert.False(Shown(b, p), $"{p?.Name} is still on screen"));
        Assert.False(weapon.isActive);
        Assert.Equal(0f, RangeCircle.Static.Radius);
        // Shows that the layout still yields visible objects, so the absences above do not come
        // from an empty screen.
        Assert.True(Shown(b, b.World.Find("LevelWon")));
    }
}
