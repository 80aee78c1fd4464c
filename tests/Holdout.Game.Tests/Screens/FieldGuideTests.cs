/*
 * Checks which fighters and zombies the field guide treats as met, and how its screen shows them.
 * The first test asks FieldGuide.Met about each index for a new player and again after progress is
 * written to the settings, comparing the zombie answers with the enemies found in the level data.
 * The second builds the guide over a world, opens it, tries a locked entry and closes it.
 */
using Holdout.Game.Content;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.Screens;
using Holdout.Game.State;

namespace Holdout.Game.Tests.Screens;

public sealed class FieldGuideTests
{
    [Fact]
    public void A_new_player_meets_the_first_fighter_and_the_first_level_s_zombies_and_the_guide_grows_with_progress()
    {
        using var g = new TestGame();
        var (levels, errors) = ContentCheck.CheckAll();
        Assert.Empty(errors);
        var fighters = FighterKinds.All.Count;

        // Reads the settings anew at each call. Fighters fill the first indexes and zombies
        // follow, so zombie z sits at fighters + z.
        bool[] MetNow() => [.. Enumerable.Range(0, FieldGuide.Count).Select(i => FieldGuide.Met(g.World.Settings, levels, i))];

        var fresh = MetNow();
        Assert.Equal([true, false, false, false, false, false, false, false], fresh[..fighters]);
        var firstLevel = levels.First(l => l.Level == 1).Waves.SelectMany(w => w.Enemy).ToHashSet();
        for (var z = 0; z < ZombieKinds.All.Count; z++)
        {
            Assert.Equal(firstLevel.Contains(ZombieKinds.All[z].Kind), fresh[fighters + z]);
        }

        g.World.Settings.SetInt(_ProgressStore.WeaponKey, 8);
        g.World.Settings.SetInt(_ProgressStore.LevelKey, 10);
        var veteran = MetNow();
        Assert.All(veteran[..fighters], Assert.True);
        // Even with full progress, a zombie kind that no wave sends must stay unmet, so the
        // expectation comes from the waves.
        var sent = levels.SelectMany(l => l.Waves).SelectMany(w => w.Enemy).ToHashSet();
        for (var z = 0; z < ZombieKinds.All.Count; z++)
        {
            Assert.Equal(sent.Contains(ZombieKinds.All[z].Kind), veteran[fighters + z]);
        }
    }

    [Fact]
    public void The_guide_shows_a_met_kind_with_its_own_numbers_and_refuses_a_locked_one()
    {
        using var g = new TestGame();
        var guide = FieldGuide.Build(g.World, 50);
        g.Frames(1);
        guide.Open();
        Assert.Equal(FighterKinds.All[0].Title, guide.title!.Value);
        Assert.Contains($"Price {FighterKinds.All[0].Price} $", guide.numbers!.Value, StringComparison.Ordinal);
        Assert.True(guide.portraits[0].Enabled);

        // Entry 1 is locked for a new player, so the title must stay that of entry 0.
        guide.Choose(1);
        Assert.Equal(FighterKinds.All[0].Title, guide.title.Value);
        Assert.False(guide.entries[1].Interactable);

        guide.Close();
        Assert.All(guide.portraits, c => Assert.False(c.Enabled));
    }
}
