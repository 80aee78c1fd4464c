using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>
/// Writes down every frame's step and raw input as the world takes them, with a fingerprint of the
/// game every second of frames, so the session can be played again exactly.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    public const int CheckEvery = 60;
    private readonly World world;

    /// <summary>Attach after the saved values are set and the first scene is asked for, before the first frame.</summary>
    public ReplayRecorder(World world, string scene)
    {
        this.world = world;
        Recording = new ReplayFile
        {
            GameVersion = ReplayFile.CurrentVersion,
            Seed = world.Random.Seed,
            Scene = scene,
            Settings = new Dictionary<string, int>(world.Settings.Values, StringComparer.Ordinal),
        };
        world.FrameTap = this;
    }

    public ReplayFile Recording { get; }

    public float BeforeFrame(float realSeconds, InputState input)
    {
        var frames = Recording.Frames.Count;
        if (frames > 0 && frames % CheckEvery == 0)
        {
            Recording.Checks.Add(new ReplayCheck(frames, ReplayState.Fingerprint(world)));
        }
        Recording.Frames.Add(new RecordedFrame(realSeconds, input.CapturePending()));
        return realSeconds;
    }

    /// <summary>Closes the recording with the session's outcome line and writes it out.</summary>
    public ReplayOutcome Finish(string path)
    {
        world.FrameTap = null;
        var outcome = ReplayOutcome.Read(world, Recording.Seed, Recording.Frames.Count);
        Recording.Outcome = outcome.ToJson();
        Recording.Save(path);
        return outcome;
    }
}
