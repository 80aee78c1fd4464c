using System.Runtime.CompilerServices;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

/// <summary>A session that plays level after level: what a level made must end with it, or memory grows with every visit.</summary>
public class ReloadTests
{
    [Fact]
    public void Levels_left_for_the_menu_again_and_again_leave_nothing_behind()
    {
        using var game = new TestGame();
        var menus = new List<WorldCensus>();
        var early = new List<WeakReference>();
        for (var round = 0; round < 4; round++)
        {
            // A day level and a night level, each played until fighters stand and zombies are on the way.
            foreach (var level in new[] { 1, 2 })
            {
                var left = PlayAndLeave(game, level);
                if (round < 2)
                {
                    early.AddRange(left);
                }
                menus.Add(game.World.Census());
            }
        }
        // The menu holds as much after the eighth visit of a level as after the first.
        Assert.All(menus, m => Assert.Equal(menus[0], m));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.NotEmpty(early);
        Assert.All(early, w => Assert.False(w.IsAlive, $"{w.Target} of a level left four visits ago is still in memory"));
    }

    /// <summary>Plays a while, then goes back to the menu; weak references to the level's fighters and zombies.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayAndLeave(TestGame game, int level)
    {
        HeadlessRun.Reach(game.World, level);
        game.Input.Step();
        var player = new AutoPlayer(game.World, game.Input);
        var until = game.World.Time.Elapsed + 40f;
        while (game.World.Time.Elapsed < until)
        {
            player.Step();
        }
        var fighters = game.World.FindAllWithTag("Player");
        Assert.NotEmpty(fighters);
        var held = fighters.Concat(game.World.FindAllWithTag("Enemy")).Select(o => new WeakReference(o)).ToList();
        game.World.Scenes.Load(GameScenes.MainMenu);
        game.Frames(30);
        return held;
    }
}
