/*
 * Records level 1 played by the autoplay with seed 7, then checks that the recording plays back to
 * the same outcome, that unusable files are refused, and that a recording which no longer fits the
 * game stops early. Recorded writes the file each test starts from, into a temporary folder. xUnit
 * makes a new instance of the class for each test, so no two tests share that folder, and Dispose
 * removes it.
 */
using System.Security.Cryptography;
using System.Text;
using Holdout.Game.Replays;

namespace Holdout.Game.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Recorded(out ReplayOutcome outcome)
    {
        var path = Path.Combine(dir, "level1.replay");
        outcome = ReplayRun.RecordAutoplay(1, 7, path);
        return path;
    }

    [Fact]
    public void A_recorded_level_plays_back_to_the_same_outcome_line_byte_for_byte()
    {
        var path = Recorded(out var recorded);
        Assert.Equal("won", recorded.Outcome);
        Assert.Equal(0, recorded.Errors);

        var (file, error) = ReplayFile.Load(path);
        Assert.Null(error);
        var (line, faithful) = ReplayRun.Play(file!, path);

        Assert.True(faithful, line);
        Assert.Equal(recorded.ToJson(), line);
        // The file is written as it reads back: nothing lost between the two.
        Assert.Equal(File.ReadAllText(path), file!.Write());
    }

    [Fact]
    public void A_damaged_edited_or_cut_off_recording_is_refused_in_one_line()
    {
        var path = Recorded(out _);
        var text = File.ReadAllText(path);
        // The edited text keeps its old checksum line, so the sum no longer fits the body; the cut
        // text loses its second half and the closing line with it.
        var cases = new (string Name, string Text, string Expected)[]
        {
            ("edited", text.Replace("\"seed\":7", "\"seed\":8", StringComparison.Ordinal), "was changed after it was recorded"),
            ("cut", text[..(text.Length / 2)], "incomplete"),
            ("foreign", "{\"not\":\"a replay\"}\n", "is not a Holdout replay"),
            ("empty", "", "is not a Holdout replay"),
        };
        foreach (var (name, body, expected) in cases)
        {
            var (file, error) = ReplayFile.Parse(body, name);
            Assert.Null(file);
            Assert.Contains(expected, error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error!);
        }
        Assert.Contains("does not exist", ReplayFile.Load(Path.Combine(dir, "missing.replay")).Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_the_game_no_longer_matches_stops_where_it_parts_and_says_so()
    {
        var path = Recorded(out _);
        // Another seed under a valid checksum: what an older build whose game went otherwise looks like.
        var body = File.ReadAllText(path);
        // Trimming the final newline makes LastIndexOf find the one before the checksum line, so
        // the cut removes just that line. The newline put back belongs to the text the sum covers.
        body = body[..body.TrimEnd('\n').LastIndexOf('\n')] + "\n";
        body = body.Replace("\"seed\":7", "\"seed\":8", StringComparison.Ordinal).Replace("\"game\":\"", "\"game\":\"0.0.1-old", StringComparison.Ordinal);
        // The sum has to be taken after both replacements, or Parse would refuse the text and Play
        // would never be reached.
        var sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        var (file, error) = ReplayFile.Parse(body + "{\"sha256\":\"" + sum + "\"}\n", "old.replay");
        Assert.Null(error);

        var (line, faithful) = ReplayRun.Play(file!, "old.replay");

        Assert.False(faithful);
        Assert.Matches("^The replay 'old.replay' was recorded with Holdout 0.0.1-old.* and no longer matches Holdout .*: it parts at frame [0-9]+, so playback stopped.$", line);
    }
}
