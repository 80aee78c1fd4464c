using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>Recording the built-in player's game, and playing any recording back, with no window.</summary>
public static class ReplayRun
{
    /// <summary>Plays a level with the built-in player and records it; the recording's outcome line comes back.</summary>
    public static ReplayOutcome RecordAutoplay(int level, ulong seed, string path)
    {
        ReplayRecorder? recorder = null;
        ReplayOutcome? outcome = null;
        HeadlessRun.Play(level, seed, Strategy.Reference,
            beforeFirstFrame: (w, scene) => recorder = new ReplayRecorder(w, scene),
            atEnd: _ => outcome = recorder?.Finish(path));
        return outcome ?? throw new InvalidOperationException("The level never started, so nothing was recorded.");
    }

    /// <summary>A world set up as the recording started: its seed, its saved values in memory, its first scene.</summary>
    public static (World World, ReplayPlayer Player) Open(ReplayFile file, bool logToConsole = false)
    {
        var world = new World(new WorldOptions { Seed = file.Seed, LogToConsole = logToConsole, AdMode = AdMode.NoFill });
        foreach (var (k, v) in file.Settings)
        {
            world.Settings.SetInt(k, v);
        }
        GameScenes.Register(world);
        world.Scenes.Load(file.Scene);
        return (world, new ReplayPlayer(world, file));
    }

    /// <summary>Plays a recording to its end headlessly; the verdict line, and whether it matched.</summary>
    public static (string Line, bool Faithful) Play(ReplayFile file, string name)
    {
        var (world, player) = Open(file);
        using var _ = world;
        while (!player.Done)
        {
            world.Step(1f / 60f);
        }
        return player.Verdict(name);
    }
}
