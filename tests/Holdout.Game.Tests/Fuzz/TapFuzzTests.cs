using System.Globalization;
using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Fuzz;

/// <summary>
/// Levels played by random taps (on the widgets shown, on the rings, anywhere) for a fixed number of
/// frames, checking after every frame what must always hold. tools/fuzz runs the same for hours:
/// HOLDOUT_FUZZ_SEED and HOLDOUT_FUZZ_FRAMES pick one long run in place of the table.
/// </summary>
public class TapFuzzTests
{
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        if (Environment.GetEnvironmentVariable("HOLDOUT_FUZZ_SEED") is { } seed)
        {
            data.Add(int.Parse(seed, CultureInfo.InvariantCulture), 1 + (int)(uint.Parse(seed, CultureInfo.InvariantCulture) % 10));
            return data;
        }
        foreach (var (s, level) in new[] { (1, 1), (2, 2), (5, 5), (4, 8), (6, 10) })
        {
            data.Add(s, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_taps_never_break_what_must_always_hold(int seed, int level)
    {
        var frames = Environment.GetEnvironmentVariable("HOLDOUT_FUZZ_FRAMES") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : 3600;
        var failures = Fuzz(seed, level, frames);
        Assert.True(failures.Count == 0, $"seed {seed}, level {level}:\n" + string.Join('\n', failures.Take(10)));
    }

    private static List<string> Fuzz(int seed, int level, int frames)
    {
        using var game = new TestGame(level: level, seed: (ulong)seed, rethrow: false);
        var world = game.World;
        var random = new Random(seed);
        var failures = new List<string>();
        var players = new HashSet<SceneObject>(world.FindAllWithTag("Player"));
        var scene = world.Scenes.Active;
        var endings = 0;
        var wasEnded = false;
        var totalBought = 0;
        var outside = 0;
        for (var frame = 0; frame < frames && failures.Count == 0; frame++)
        {
            // Taps that leave the level (its menu button, say) are fair play; two seconds later the
            // fuzz goes back in, so the whole budget is spent on the level.
            outside = world.Scenes.Active.Name is GameScenes.DayGamePlay or GameScenes.NightGamePlay ? 0 : outside + 1;
            if (outside >= 120)
            {
                HeadlessRun.Reach(world, level);
                outside = 0;
            }
            var fightersBefore = game.State.CountFighters;
            Act(game, random);
            var gm = game.State;
            void Check(bool ok, string what)
            {
                if (!ok)
                {
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {what}"));
                }
            }

            foreach (var e in world.Log.Errors)
            {
                Check(false, $"error logged: {e}");
            }
            Check(game.Dollars >= 0, $"dollars {game.Dollars}");
            Check(gm.TotalZombiesInWave >= 0, $"zombies in the wave {gm.TotalZombiesInWave}");
            Check(gm.CountFighters >= 0, $"fighters {gm.CountFighters}");
            Check(gm.CurrentWaveNumber >= 0, $"wave {gm.CurrentWaveNumber}");
            Check(!(gm.win && gm.gameover), "won and lost at once");

            if (world.Scenes.Active != scene)
            {
                // Another level (or the menu): its own ending is counted afresh.
                scene = world.Scenes.Active;
                endings = 0;
                wasEnded = false;
                players.Clear();
            }
            var ended = gm.win || gm.gameover;
            if (ended && !wasEnded)
            {
                endings++;
            }
            Check(endings <= 1, "the level ended twice");
            Check(!wasEnded || ended, "an ended level began again");
            wasEnded = ended;

            var nowPlayers = world.FindAllWithTag("Player");
            var made = nowPlayers.Count(p => !players.Contains(p));
            var bought = gm.CountFighters - fightersBefore;
            totalBought += Math.Max(0, bought);
            Check(bought <= made, $"{bought} fighter(s) paid for, {made} made");
            players = [.. nowPlayers];

            foreach (var o in world.FindAll<Component>().Select(c => c.SceneObject).Distinct())
            {
                var p = o.Transform.Position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                {
                    Check(false, $"{o.Name} is at {p}");
                    break;
                }
            }
        }
        if (failures.Count == 0 && totalBought == 0)
        {
            // Taps that never buy anything test nothing of the level.
            var shown = string.Join(", ", world.Ui.LayOut().Select(n => n.Object.Name).Distinct().Take(12));
            failures.Add(string.Create(CultureInfo.InvariantCulture,
                $"no fighter was bought in the whole run (time scale {world.Time.Scale}, dollars {game.Dollars}, fighters {game.State.CountFighters}, on screen: {shown})"));
        }
        return failures;
    }

    /// <summary>One frame of play: mostly waiting, else a tap on a widget, a ring, or anywhere.</summary>
    private static void Act(TestGame game, Random random)
    {
        var roll = random.NextDouble();
        if (roll < 0.55)
        {
            game.Input.Step();
            return;
        }
        if (roll < 0.8)
        {
            // Only what takes a tap: small print on screen must not change where the taps go.
            var nodes = game.World.Ui.LayOut().Where(n => n.TakesPointer(n.Rect.Center)).ToList();
            if (nodes.Count > 0)
            {
                game.Input.Click(nodes[random.Next(nodes.Count)].Rect.Center);
                return;
            }
        }
        else if (roll < 0.93)
        {
            var rings = game.World.FindAll<RingBehaviour>();
            if (rings.Count > 0 && game.Taps.World(rings[random.Next(rings.Count)].Transform.Position))
            {
                return;
            }
        }
        var w = game.World.Input.ScreenWidth;
        var h = game.World.Input.ScreenHeight;
        game.Input.Click(new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h));
    }
}
