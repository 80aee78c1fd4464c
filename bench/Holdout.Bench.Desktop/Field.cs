using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Bench.Desktop;

/// <summary>
/// A level scene in play with a crowd on the field: fighters bought on the rings (and, past seven,
/// placed beside them), zombies spread in front of them. Nobody can die, so the load stays while it
/// is measured.
/// </summary>
internal static class Field
{
    /// <param name="dayLook">The level's layout under the day look whatever its own (level 2's figures were always taken so).</param>
    public static World Open(int level, int fighters, Func<LevelData, IEnumerable<(EnemyKind Kind, Vector3 At)>> zombies, bool dayLook = false)
    {
        var world = new World(new WorldOptions { LogToConsole = false });
        GameScenes.Register(world);
        var input = new ScriptedInput(world, 1280, 720);
        HeadlessRun.Reach(world, level, weapon: 8);
        if (dayLook)
        {
            world.Scenes.Load(GameScenes.DayGamePlay);
        }
        for (var i = 0; i < 80; i++)
        {
            input.Step();
        }
        var taps = new Taps(world, input);
        _ProgressStore.SetCurrentDollars(1_000_000);
        var rings = world.FindAll<RingBehaviour>().OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < Math.Min(fighters, rings.Count); i++)
        {
            taps.World(rings[i].Transform.Position);
            taps.Ui(AddFighter.Static?.fighterButton);
            taps.Ui(ShopPanel.KindButton(world, i % 4));
        }
        // A ring under a button (or a shop that did not open) takes no tap: whoever was not bought stands beside a ring.
        for (var i = world.FindAllWithTag("Player").Count; i < fighters; i++)
        {
            var ring = rings[i % rings.Count].Transform.Position;
            world.Instantiate(FighterTemplates.All[i % FighterTemplates.All.Count], ring + new Vector3(1.4f, 0, -1.2f), Quaternion.Identity);
        }
        var data = ContentCheck.CheckAll().Levels.First(l => l.Level == level);
        foreach (var (kind, at) in zombies(data))
        {
            world.Instantiate(ZombieTemplates.Of(kind), at, Quaternion.Identity);
        }
        foreach (var f in world.FindAllWithTag("Player"))
        {
            if (f.GetComponent<EnemyTarget>() is { } t)
            {
                t.health = 1e9f;
            }
        }
        foreach (var z in world.FindAllWithTag("Enemy"))
        {
            if (z.GetComponent<Target>() is { } t)
            {
                t.health = 1e9f;
            }
        }
        return world;
    }

    /// <summary>The level's biggest wave at its spawn points.</summary>
    public static IEnumerable<(EnemyKind, Vector3)> BiggestWave(LevelData data)
    {
        var wave = data.Waves.MaxBy(w => w.Count)!;
        for (var i = 0; i < wave.Count; i++)
        {
            var sp = data.SpawnPoints[i % data.SpawnPoints.Count].Position;
            yield return (wave.Enemy[i % wave.Enemy.Count], new Vector3(sp.X + i % 5, 0, sp.Y - i / 5));
        }
    }

    /// <summary><paramref name="count"/> zombies of every kind in rows across the field in front of the rings.</summary>
    public static Func<LevelData, IEnumerable<(EnemyKind, Vector3)>> Crowd(int count) => _ => Rows(count);

    private static IEnumerable<(EnemyKind, Vector3)> Rows(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return ((EnemyKind)(i % 5), new Vector3(-18 + i % 36, 0, 4 + (i / 36) * 1.5f));
        }
    }
}
