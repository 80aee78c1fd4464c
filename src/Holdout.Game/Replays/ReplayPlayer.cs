using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>
/// Puts a recording's steps and input in place of the live ones, frame by frame, and checks each
/// fingerprint on the way. When the game parts from the recording it stops there rather than go on
/// playing something the player never did.
/// </summary>
public sealed class ReplayPlayer : IFrameTap
{
    private readonly World world;
    private readonly ReplayFile file;
    private int next;
    private int check;

    public ReplayPlayer(World world, ReplayFile file)
    {
        this.world = world;
        this.file = file;
        world.FrameTap = this;
    }

    /// <summary>The frame at which the game no longer matched the recording, if it did not.</summary>
    public int? PartedAt { get; private set; }

    /// <summary>Set once every recorded frame has been played (or the game parted): the outcome there.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    public bool Done => Outcome is not null;

    public float BeforeFrame(float realSeconds, InputState input)
    {
        if (Done)
        {
            return 0f;
        }
        while (check < file.Checks.Count && file.Checks[check].Frame <= next)
        {
            var c = file.Checks[check++];
            if (c.Frame == next && ReplayState.Fingerprint(world) != c.State)
            {
                PartedAt = next;
                break;
            }
        }
        if (PartedAt is not null || next >= file.Frames.Count)
        {
            Outcome = ReplayOutcome.Read(world, file.Seed, next);
            world.FrameTap = null;
            world.App.Quit();
            input.RestorePending(file.Frames.Count > 0 ? file.Frames[^1].Input with { Buttons = 0, Keys = [], Touches = [] } : input.CapturePending());
            return 0f;
        }
        var f = file.Frames[next++];
        input.RestorePending(f.Input);
        return f.Step;
    }

    /// <summary>The one line that says how the replay went, and whether it is a success.</summary>
    public (string Line, bool Faithful) Verdict(string name)
    {
        if (PartedAt is { } at)
        {
            return file.GameVersion != ReplayFile.CurrentVersion
                ? ($"The replay '{name}' was recorded with Holdout {file.GameVersion} and no longer matches Holdout {ReplayFile.CurrentVersion}: it parts at frame {at}, so playback stopped.", false)
                : ($"The replay '{name}' parts from the game at frame {at}, so playback stopped.", false);
        }
        var line = Outcome?.ToJson() ?? "";
        return line == file.Outcome
            ? (line, true)
            : ($"The replay '{name}' ended differently from its recording: {line} against {file.Outcome}.", false);
    }
}
