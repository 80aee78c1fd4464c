/*
 * Damages level files in a temporary copy of the level folder and checks who notices. In the
 * windowed game, a broken level shows the BrokenLevel object in place of its own, while another
 * level still loads from the same folder. Headless play returns 1 both when the chosen level
 * cannot be read and when a sound level is won but errors were logged on the way. Each test
 * deletes its folder in a finally block, so a failed assertion leaves nothing behind.
 */
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Scenes;

public class BrokenLevelTests
{
    [Fact]
    public void A_damaged_level_file_shows_why_on_screen_and_leaves_the_other_levels_playable()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-broken-");
        try
        {
            foreach (var f in Directory.GetFiles(LevelFile.DefaultFolder, "*.json"))
            {
                File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            }
            var three = Path.Combine(dir.FullName, LevelFile.FileName(3));
            // A minus sign goes in front of each rate, so 2 would become -2. The JSON still
            // parses, and it is the check of the values that must object, naming the first wave's
            // rate.
            File.WriteAllText(three, File.ReadAllText(three).Replace("\"rate\": ", "\"rate\": -", StringComparison.Ordinal));
            var options = new GameOptions { LevelFolder = dir.FullName };

            using (var game = new TestGame(level: 3, options: options))
            {
                var world = game.World;
                game.Frames(3);
                Assert.True(world.Find("BrokenLevel")?.ActiveInHierarchy);
                // Take also marks the errors as expected. The check that runs after the test
                // subtracts them, so the provoked errors do not fail it.
                Assert.Contains(LoggedErrors.Take(world), e => e.Contains("level03.json: waves[0].rate:", StringComparison.Ordinal));
                Assert.Null(world.Find("Level3"));
            }

            using (var game = new TestGame(level: 5, options: options))
            {
                var other = game.World;
                game.Frames(3);
                Assert.Null(other.Find("BrokenLevel"));
                Assert.True(other.Find("Level5")?.ActiveInHierarchy);
                // Assert.All passes on an empty list too: this demands that no error names another
                // file, not that one was logged.
                Assert.All(LoggedErrors.Take(other), e => Assert.Contains("level03.json", e, StringComparison.Ordinal));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_headless_play_of_a_broken_level_says_why_and_fails_without_playing()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-broken-");
        try
        {
            // Valid JSON with a level number and nothing else, so the complaint is about a missing
            // field, not about syntax.
            File.WriteAllText(Path.Combine(dir.FullName, LevelFile.FileName(4)), "{ \"level\": 4 }");
            var output = new StringWriter();
            var diagnostics = new StringWriter();
            Assert.Equal(1, HeadlessRun.PlayAndReport(4, 1, output, diagnostics, dir.FullName));
            Assert.Equal("", output.ToString());
            Assert.Contains("level04.json: story: is missing", diagnostics.ToString(), StringComparison.Ordinal);
            Assert.Contains("Level 4 cannot be played", diagnostics.ToString(), StringComparison.Ordinal);
            // A missing file is said as plainly.
            diagnostics.GetStringBuilder().Clear();
            // The folder holds a file for level 4 only, so asking for level 6 meets a missing
            // file. The diagnostics were cleared first so that level 4's messages cannot satisfy
            // or spoil these checks.
            Assert.Equal(1, HeadlessRun.PlayAndReport(6, 1, output, diagnostics, dir.FullName));
            Assert.Contains("level06.json: (file): is missing", diagnostics.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("played in", diagnostics.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_headless_play_reads_the_level_folder_it_checked()
    {
        // Level 1 is sound, level 2 damaged: the play goes ahead on the folder's files, so the damage is
        // logged as it is in the window, and the run fails for it.
        var dir = Directory.CreateTempSubdirectory("holdout-folder-");
        try
        {
            foreach (var f in Directory.GetFiles(LevelFile.DefaultFolder, "*.json"))
            {
                File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            }
            File.WriteAllText(Path.Combine(dir.FullName, LevelFile.FileName(2)), "{ \"level\": 2 }");
            var output = new StringWriter();
            var diagnostics = new StringWriter();
            // The result is 1 although the outcome below is a win, because the errors logged about
            // level 2 count against the run.
            Assert.Equal(1, HeadlessRun.PlayAndReport(1, 1, output, diagnostics, dir.FullName));
            Assert.Contains("\"outcome\":\"won\"", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("error(s) were logged during play", diagnostics.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
