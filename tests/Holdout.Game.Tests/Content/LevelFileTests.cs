/*
 * Checks the reading of level files, both the shipped ones and made-up ones. Most tests take the
 * valid text in Good, change one piece by text replacement, and parse it with a fresh error list.
 * A level with mistakes gives null and adds to that list, with the file, the field and the problem
 * in each entry. Parse works on text, Load on a file on disk, and CheckAll on a whole set of ten
 * levels. Whether zombies can walk to the rings is a separate check, run on a level that has
 * already parsed.
 */
using Holdout.Game.Content;

namespace Holdout.Game.Tests.Content;

public class LevelFileTests
{
    [Fact]
    public void Every_shipped_level_loads_without_a_mistake_and_authors_the_waves_its_hud_announces()
    {
        var (levels, errors) = ContentCheck.CheckAll();
        Assert.Empty(errors);
        Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.Level));
        foreach (var level in levels)
        {
            // WaveTotals starts at index 0 for level 1, hence the subtraction.
            Assert.Equal(LevelFile.WaveTotals[level.Level - 1], level.Waves.Count);
            Assert.Equal(level.Level % 2 == 0, level.IsNight);
            Assert.True(level.SpawnPoints.Count >= 2);
            Assert.True(level.Rings.Count >= 5);
        }
    }

    /// <summary>
    /// A valid level 1 that the other tests edit, so its exact spacing matters to their
    /// replacements. The ground reaches from -20 to 20 both ways. The car covers x 4 to 6 and z 3
    /// to 7, the rings stand 4 apart, and there are three waves, the number that level 1 announces.
    /// </summary>
    private const string Good = """
        {
          "level": 1, "story": "Hold on.", "timeBetweenWaves": 5,
          "ground": { "look": "grass", "center": [0, 0], "size": [40, 40] },
          "camera": { "position": [0, 20, -20], "pitch": 50, "yaw": 0, "fieldOfView": 60, "zoomIn": 30, "zoomOut": 70,
                      "minX": -5, "maxX": 5, "minZ": -30, "maxZ": -10 },
          "obstacles": [ { "look": "car", "position": [5, 5], "size": [2, 1.5, 4] } ],
          "rings": [ [-8, -10], [-4, -10], [0, -10], [4, -10], [8, -10] ],
          "spawnPoints": [ { "position": [-10, 15], "yaw": 180 }, { "position": [10, 15] } ],
          "waves": [ { "enemy": ["girl"], "count": 3, "rate": 1 },
                     { "enemy": ["girl", "boy"], "count": 4, "rate": 1 },
                     { "enemy": ["dog"], "count": 2, "rate": 0.5 } ]
        }
        """;

    [Fact]
    public void A_well_formed_file_reads_back_what_it_says()
    {
        var errors = new List<ContentError>();
        var level = LevelFile.Parse(Good, "level01.json", errors);
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal(GroundLook.Grass, level.Ground);
        Assert.Equal([EnemyKind.Girl, EnemyKind.Boy], level.Waves[1].Enemy);
        // The sum of the wave counts: 3 + 4 + 2.
        Assert.Equal(9, level.TotalZombies);
        // The second spawn point gives no yaw, which reads as 0 and is no mistake.
        Assert.Equal(0f, level.SpawnPoints[1].Yaw);
    }

    /// <summary>
    /// Where the positions come from: a ring at (5, 4.5) lies in the car; one at x = -6 is 2 from
    /// its neighbour at -8, under the 2.5 needed; a gunman at (0, 8) is 18 from the ring at (0,
    /// -10). A patrol from z = 2 over 30 ends at 32, past the edge at 20, and one from (0, 5) to x
    /// = 8 crosses the car. A gunman at x = 19.8 is refused though the edge is at 20, so he needs
    /// some room. A malformed ring still counts in the numbering, so the later index is 2.
    /// </summary>
    [Theory]
    [InlineData("\"rate\": 1 }", "\"rate\": 0 }", "waves[0].rate", "expected 0.01 to 100")]
    [InlineData("\"enemy\": [\"dog\"]", "\"enemy\": [\"dragon\"]", "waves[2].enemy[0]", "\"dragon\"")]
    [InlineData("\"count\": 3,", "\"count\": \"three\",", "waves[0].count", "expected a whole number")]
    [InlineData("\"look\": \"grass\"", "\"look\": \"lava\"", "ground.look", "expected one of")]
    [InlineData("\"level\": 1,", "\"level\": 11,", "level", "expected 1 to 10")]
    [InlineData("[8, -10] ]", "[8, -10], [90, 0] ]", "rings[5]", "off the ground")]
    [InlineData("[4, -10],", "[5, 4.5],", "rings[3]", "obstacle")]
    [InlineData("\"timeBetweenWaves\": 5,", "\"timeBetweenWaves\": 5, \"tiemBetweenWaves\": 2,", "tiemBetweenWaves", "not a known field")]
    [InlineData("\"zoomIn\": 30,", "\"zoomIn\": 75,", "camera.zoomIn", "above camera.zoomOut")]
    [InlineData("{ \"position\": [10, 15] } ]", "{ \"position\": [5, 5] } ]", "spawnPoints[1].position", "inside an obstacle")]
    [InlineData("[-4, -10],", "[-6, -10],", "rings[1]", "is closer than 2.5 to rings[0]")]
    [InlineData("[-8, -10], [-4, -10],", "\"x\", [-8, -10], [-6, -10],", "rings[2]", "is closer than 2.5 to rings[1]")]
    [InlineData("\"count\": 3,", "\"count\": 0,", "waves[0].count", "expected 1 to 300")]
    [InlineData("\"count\": 3,", "\"count\": 301,", "waves[0].count", "expected 1 to 300")]
    [InlineData("{ \"position\": [10, 15] } ]", "{ \"position\": [-10, 15.4] } ]", "spawnPoints[1].position", "the same place as spawnPoints[0]")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"stand\", \"position\": [19.8, -6] } ], \"rings\": [", "gunmen[0].position", "off the ground")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"cover\", \"position\": [5, 3.5] } ], \"rings\": [", "gunmen[0].position", "inside an obstacle (Car")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"stand\", \"position\": [0, 8] } ], \"rings\": [", "gunmen[0].position", "is 18 from the nearest ring")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"patrol\", \"position\": [0, 2], \"patrol\": { \"axis\": \"zPositive\", \"distance\": 30, \"speed\": 1 } } ], \"rings\": [", "gunmen[0].patrol", "off the ground")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"patrol\", \"position\": [0, 5], \"patrol\": { \"axis\": \"xPositive\", \"distance\": 8, \"speed\": 1 } } ], \"rings\": [", "gunmen[0].patrol", "walks through an obstacle (Car")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"patrol\", \"position\": [0, 2] } ], \"rings\": [", "gunmen[0].patrol", "is missing")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"stand\", \"position\": [0, 2], \"patrol\": { \"axis\": \"zPositive\", \"distance\": 3, \"speed\": 1 } } ], \"rings\": [", "gunmen[0].patrol", "only a gunman whose behaviour is")]
    [InlineData("\"rings\": [", "\"gunmen\": [ { \"behaviour\": \"cover\", \"position\": [0, -7.5], \"yaw\": 180, \"cover\": { \"look\": \"barrier\" } } ], \"rings\": [", "rings[2]", "obstacle (Barrier")]
    [InlineData("\"rings\": [", "\"scenery\": [ { \"look\": \"car\", \"motion\": \"patrol\", \"position\": [-15, 18], \"patrol\": { \"axis\": \"xPositive\", \"distance\": 40, \"speed\": 3 } } ], \"rings\": [", "scenery[0].patrol", "off the ground")]
    [InlineData("\"rings\": [", "\"scenery\": [ { \"look\": \"helicopter\", \"motion\": \"circle\", \"position\": [0, 0], \"center\": [0, 50], \"speed\": 5 } ], \"rings\": [", "scenery[0].center", "off the ground")]
    public void A_mistake_is_reported_with_the_file_the_field_and_the_problem(string from, string to, string field, string problem)
    {
        var json = Good.Replace(from, to, StringComparison.Ordinal);
        // Guards the case itself: if the text to replace no longer occurs in Good, nothing was
        // changed and the test would prove nothing.
        Assert.NotEqual(Good, json);
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level01.json", errors));
        // Replace changes every match, so one edit may cause mistakes in other fields too. Only
        // the named field must have exactly one.
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"level01.json: {field}: ", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wrong_number_of_waves_and_a_missing_field_are_both_reported_in_one_pass()
    {
        // Taking out the last wave leaves two where level 1 announces three. It also leaves a
        // comma before the closing bracket, which the parser has to accept for the field checks to
        // be reached at all.
        var json = Good.Replace("\"story\": \"Hold on.\",", "", StringComparison.Ordinal)
            .Replace("{ \"enemy\": [\"dog\"], \"count\": 2, \"rate\": 0.5 }", "", StringComparison.Ordinal);
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level01.json", errors));
        Assert.Contains(errors, e => e is { Field: "story", Problem: "is missing" });
        Assert.Contains(errors, e => e.Field == "waves" && e.Problem.Contains("announces 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// The field tells how far reading got: no content at all, text that breaks off, or valid JSON
    /// whose root is not an object. Only the start is compared, as the second case goes on with its
    /// line and column.
    /// </summary>
    [Theory]
    [InlineData("", "(file)")]
    [InlineData("{ \"level\": 1, ", "line")]
    [InlineData("[1, 2]", "(root)")]
    public void Broken_json_gives_one_clear_line_and_no_exception(string json, string where)
    {
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level04.json", errors));
        Assert.StartsWith(where, Assert.Single(errors).Field, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_names_the_wrong_level_is_told_so_once_and_its_waves_are_held_to_its_own_level()
    {
        // level02.json wrongly says 1 but authors level 2's four waves.
        var json = Good.Replace("{ \"enemy\": [\"dog\"], \"count\": 2, \"rate\": 0.5 } ]", "{ \"enemy\": [\"dog\"], \"count\": 2, \"rate\": 0.5 }, { \"enemy\": [\"boy\"], \"count\": 2, \"rate\": 1 } ]", StringComparison.Ordinal);
        var errors = new List<ContentError>();
        // The level argument decides which wave total applies. Held to the 1 in the text, the four
        // waves would bring a second error, and Assert.Single would fail.
        Assert.Null(LevelFile.Parse(json, "level02.json", errors, level: 2));
        var error = Assert.Single(errors);
        Assert.Equal("level02.json: level: is 1; this file holds level 2", error.ToString());
    }

    [Fact]
    public void Broken_json_names_its_place_once_counted_from_one()
    {
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse("{\n  \"level\": 1,\n  \"story\": x\n}", "level01.json", errors));
        var error = Assert.Single(errors);
        // The x stands on the third line after two spaces, seven characters of quoted name, a
        // colon and a space, which makes it the twelfth. The JSON library counts from zero and
        // puts its own position in its message, so the problem text must not carry those words
        // along.
        Assert.Equal("line 3, column 12", error.Field);
        Assert.DoesNotContain("LineNumber", error.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain("Position", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_with_more_obstacles_than_any_level_needs_is_refused_in_one_line()
    {
        // One crate over the limit, laid out in rows of 37 from x = -18 to 18. The integer
        // division gives the row, and rows are 0.4 apart, so crates of 0.2 do not overlap.
        var many = string.Join(", ", Enumerable.Range(0, LevelChecks.MaxObstacles + 1).Select(i => $"{{ \"look\": \"crate\", \"position\": [{-18 + i % 37}, {18 + i / 37 * 0.4}], \"size\": [0.2, 0.2, 0.2] }}"));
        var json = Good.Replace("\"obstacles\": [ { \"look\": \"car\", \"position\": [5, 5], \"size\": [2, 1.5, 4] } ],", $"\"obstacles\": [ {many} ],", StringComparison.Ordinal);
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level01.json", errors));
        var error = Assert.Single(errors);
        Assert.Equal($"level01.json: obstacles: has {LevelChecks.MaxObstacles + 1} entries; a level may have at most {LevelChecks.MaxObstacles}", error.ToString());
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_refused_rather_than_read_with_stand_in_characters()
    {
        var path = Path.Combine(Path.GetTempPath(), $"holdout-{Guid.NewGuid():N}.json");
        var bytes = System.Text.Encoding.UTF8.GetBytes(Good.Replace("Hold on.", "Hold on X", StringComparison.Ordinal));
        // The byte 0xFF cannot occur in UTF-8. The X of the story comes before those in minX and
        // maxX, so the first match is the right one.
        bytes[Array.IndexOf(bytes, (byte)'X')] = 0xFF;
        File.WriteAllBytes(path, bytes);
        try
        {
            var errors = new List<ContentError>();
            Assert.Null(LevelFile.Load(path, errors));
            var error = Assert.Single(errors);
            Assert.Equal("(file)", error.Field);
            Assert.Contains("not UTF-8", error.Problem, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_spawn_point_walled_off_from_the_rings_is_found_by_walking_the_surface()
    {
        // Four walls form a closed square around the second spawn point at (10, 15), from 7 to 13
        // in x and 12 to 18 in z, overlapping at the corners. All the rings lie outside it.
        var walls = "{ \"look\": \"wall\", \"position\": [10, 12], \"size\": [6, 2, 0.6] }, { \"look\": \"wall\", \"position\": [10, 18], \"size\": [6, 2, 0.6] }, "
            + "{ \"look\": \"wall\", \"position\": [7, 15], \"size\": [0.6, 2, 6] }, { \"look\": \"wall\", \"position\": [13, 15], \"size\": [0.6, 2, 6] }";
        var json = Good.Replace("\"obstacles\": [", $"\"obstacles\": [ {walls}, ", StringComparison.Ordinal);
        var errors = new List<ContentError>();
        var level = LevelFile.Parse(json, "level01.json", errors);
        // Parsing accepts the walls, since no point lies inside one; only the walk over the
        // surface finds the trouble.
        Assert.Empty(errors);
        var found = Holdout.Game.Scenes.LevelReachability.Check(level!).ToList();
        // One error for each of the five rings, all for the enclosed spawn point; the other one
        // still gets through.
        Assert.Equal(5, found.Count);
        Assert.All(found, e => Assert.Equal("spawnPoints[1]", e.Field));
        Assert.Equal("level01.json: spawnPoints[1]: cannot reach rings[0] over the walking surface", found[0].ToString());
        // Without the walls every spawn point reaches every ring.
        Assert.Empty(Holdout.Game.Scenes.LevelReachability.Check(LevelFile.Parse(Good, "level01.json", errors)!));
    }

    [Fact]
    public void Every_shipped_level_lets_every_spawn_point_reach_every_ring()
    {
        var (levels, errors) = ContentCheck.CheckAll(deep: Holdout.Game.Scenes.LevelReachability.Check);
        Assert.Empty(errors);
        // Makes sure that levels were really loaded, as an empty set would have no errors either.
        Assert.Equal(10, levels.Count);
    }

    [Fact]
    public void A_file_read_again_gives_what_it_says_now_and_its_mistakes_every_time()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-levels-");
        try
        {
            var path = Path.Combine(dir.FullName, "level01.json");
            File.WriteAllText(path, Good);
            var first = LevelFile.Load(path, [], 1);
            // An unchanged file read for the same level gives back the same object, so callers
            // share it.
            Assert.Same(first, LevelFile.Load(path, [], 1));

            // Same length, other content: what was read before must not stand in for it.
            var edited = Good.Replace("\"count\": 3,", "\"count\": 4,", StringComparison.Ordinal);
            // Equal length is the point of this edit: a check by file size alone would miss it and
            // return the old level.
            Assert.Equal(Good.Length, edited.Length);
            File.WriteAllText(path, edited);
            Assert.Equal(first!.TotalZombies + 1, LevelFile.Load(path, [], 1)!.TotalZombies);

            // Read as another level, the same bytes are checked against that level.
            var asSecond = new List<ContentError>();
            Assert.Null(LevelFile.Load(path, asSecond, 2));
            Assert.NotEmpty(asSecond);

            // Two waves have this rate and both are changed, hence two errors; the third has 0.5
            // and does not match.
            File.WriteAllText(path, Good.Replace("\"rate\": 1 }", "\"rate\": 0 }", StringComparison.Ordinal));
            // The second round reads an unchanged bad file, which must fill the new list again and
            // not just return null.
            for (var i = 0; i < 2; i++)
            {
                var errors = new List<ContentError>();
                Assert.Null(LevelFile.Load(path, errors, 1));
                Assert.Equal(["waves[0].rate", "waves[1].rate"], errors.Select(e => e.Field));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_level_file_is_an_error_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "level01.json"), Good);
            var (levels, errors) = ContentCheck.CheckAll(dir.FullName);
            Assert.Single(levels);
            // Ten levels are expected and one is there, so nine are missing. The one that loads is
            // still returned beside the errors.
            Assert.Equal(9, errors.Count);
            Assert.Contains(errors, e => e.File == "level07.json" && e.Problem.StartsWith("is missing", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
