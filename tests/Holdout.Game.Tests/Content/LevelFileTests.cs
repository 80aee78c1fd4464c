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
            Assert.Equal(LevelFile.WaveTotals[level.Level - 1], level.Waves.Count);
            Assert.Equal(level.Level % 2 == 0, level.IsNight);
            Assert.True(level.SpawnPoints.Count >= 2);
            Assert.True(level.Rings.Count >= 5);
        }
    }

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
        Assert.Equal(9, level.TotalZombies);
        Assert.Equal(0f, level.SpawnPoints[1].Yaw);
    }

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
    public void A_mistake_is_reported_with_the_file_the_field_and_the_problem(string from, string to, string field, string problem)
    {
        var json = Good.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(Good, json);
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level01.json", errors));
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"level01.json: {field}: ", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wrong_number_of_waves_and_a_missing_field_are_both_reported_in_one_pass()
    {
        var json = Good.Replace("\"story\": \"Hold on.\",", "", StringComparison.Ordinal)
            .Replace("{ \"enemy\": [\"dog\"], \"count\": 2, \"rate\": 0.5 }", "", StringComparison.Ordinal);
        var errors = new List<ContentError>();
        Assert.Null(LevelFile.Parse(json, "level01.json", errors));
        Assert.Contains(errors, e => e is { Field: "story", Problem: "is missing" });
        Assert.Contains(errors, e => e.Field == "waves" && e.Problem.Contains("announces 3", StringComparison.Ordinal));
    }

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
    public void A_missing_level_file_is_an_error_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "level01.json"), Good);
            var (levels, errors) = ContentCheck.CheckAll(dir.FullName);
            Assert.Single(levels);
            Assert.Equal(9, errors.Count);
            Assert.Contains(errors, e => e.File == "level07.json" && e.Problem.StartsWith("is missing", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
