namespace Holdout.Platform.Tests.Rendering;

public class QualitySettingsTests
{
    [Theory]
    // Saved multisampling, saved shadows, preset for the run: multisampling and shadows that hold.
    [InlineData(null, null, null, null, ShadowQuality.High)]
    [InlineData(1, 2, null, true, ShadowQuality.Low)]
    [InlineData(2, 1, null, false, ShadowQuality.Off)]
    [InlineData(1, 3, QualityLevel.Low, false, ShadowQuality.Low)]
    [InlineData(2, 1, QualityLevel.High, true, ShadowQuality.High)]
    // A damaged value is the default, not a crash or a made-up level.
    [InlineData(7, 99, null, null, ShadowQuality.High)]
    public void Saved_choices_hold_unless_a_preset_for_the_run_says_otherwise(int? msaa, int? shadows, QualityLevel? preset, bool? expectedMsaa, ShadowQuality expectedShadows)
    {
        using var world = TestWorld.Create();
        if (msaa is { } m)
        {
            world.Settings.SetInt(QualitySettings.MultisamplingKey, m);
        }
        if (shadows is { } s)
        {
            world.Settings.SetInt(QualitySettings.ShadowQualityKey, s);
        }
        world.Quality.Override = preset;
        Assert.Equal(expectedMsaa, world.Quality.Multisampling);
        Assert.Equal(expectedShadows, world.Quality.Shadows);
    }

    [Fact]
    public void Choices_made_are_kept_in_the_settings_and_a_preset_is_not()
    {
        using var world = TestWorld.Create();
        world.Quality.Multisampling = false;
        world.Quality.Shadows = ShadowQuality.Low;
        world.Quality.Override = QualityLevel.High;
        Assert.Equal(2, world.Settings.GetInt(QualitySettings.MultisamplingKey));
        Assert.Equal(2, world.Settings.GetInt(QualitySettings.ShadowQualityKey));
        world.Quality.Override = null;
        Assert.False(world.Quality.Multisampling);
        world.Quality.Multisampling = null;
        Assert.Null(world.Quality.Multisampling);
    }

    [Theory]
    // Saved shadows, preset for the run: what a software renderer draws. Left to the machine, it
    // lowers shadows; a choice of the player's or a preset stands.
    [InlineData(null, null, ShadowQuality.Low, false)]
    [InlineData(3, null, ShadowQuality.High, true)]
    [InlineData(1, null, ShadowQuality.Off, true)]
    [InlineData(null, QualityLevel.High, ShadowQuality.High, true)]
    [InlineData(42, null, ShadowQuality.Low, false)]
    // Just outside the known values either side.
    [InlineData(4, null, ShadowQuality.Low, false)]
    [InlineData(-1, null, ShadowQuality.Low, false)]
    public void A_software_renderer_lowers_shadows_only_where_nobody_chose(int? shadows, QualityLevel? preset, ShadowQuality expected, bool chosen)
    {
        using var world = TestWorld.Create();
        if (shadows is { } s)
        {
            world.Settings.SetInt(QualitySettings.ShadowQualityKey, s);
        }
        world.Quality.Override = preset;
        world.Quality.SoftwareRenderer = true;
        Assert.Equal(expected, world.Quality.Shadows);
        Assert.Equal(chosen, world.Quality.ShadowsChosen);
        // Cycling in the options starts from what is drawn and is kept.
        world.Quality.Shadows = ShadowQuality.High;
        Assert.Equal(preset is null ? ShadowQuality.High : expected, world.Quality.Shadows);
    }

    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData(" HIGH ", QualityLevel.High)]
    [InlineData("medium", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Presets_are_read_by_name(string? text, QualityLevel? expected) =>
        Assert.Equal(expected, QualitySettings.Parse(text));
}
