namespace Holdout.Platform;

/// <summary>How much of the sun's shadow is drawn.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows.</summary>
    Off = 1,

    /// <summary>Only the bigger shapes cast one (bodies, crates, cars; not hands, eyes or guns).</summary>
    Low = 2,

    /// <summary>Every shape casts one.</summary>
    High = 3,
}

/// <summary>The two presets of the command line's "--quality".</summary>
public enum QualityLevel
{
    Low,
    High,
}

/// <summary>
/// What the picture costs: multisampling (smooth edges) and shadow quality, kept in the settings
/// ("Multisampling": 1 on, 2 off, absent for the machine to decide; "ShadowQuality": 1 off, 2 low,
/// 3 high, absent for the machine to decide: low on a software renderer, else high). A preset given
/// for one run (<see cref="Override"/>) wins over both and is not saved.
/// </summary>
public sealed class QualitySettings
{
    public const string MultisamplingKey = "Multisampling";
    public const string ShadowQualityKey = "ShadowQuality";

    private readonly SettingsStore settings;

    internal QualitySettings(SettingsStore settings) => this.settings = settings;

    /// <summary>A preset for this run only (the command line's "--quality").</summary>
    public QualityLevel? Override { get; set; }

    /// <summary>Whether the processor draws the picture (the window says once it is open), which lowers the defaults.</summary>
    public bool SoftwareRenderer { get; set; }

    /// <summary>
    /// Whether a crowd's posing and the walkers' places after a physics step may be spread over worker
    /// threads: not when the processor draws the picture, whose cores are then busy rasterising
    /// (measured: no faster there, and slower on a loaded machine).
    /// </summary>
    public bool CrowdWorkers => !SoftwareRenderer && Environment.ProcessorCount > 1;

    /// <summary>Whether shadows were chosen (saved or for the run) rather than left to the machine.</summary>
    public bool ShadowsChosen => Override is not null || IsShadowQuality(settings.GetInt(ShadowQualityKey));

    /// <summary>On, off, or null for the machine to decide (off on a software renderer).</summary>
    public bool? Multisampling
    {
        get => Override switch
        {
            QualityLevel.Low => false,
            QualityLevel.High => true,
            _ => settings.GetInt(MultisamplingKey) switch { 1 => true, 2 => false, _ => null },
        };
        set => settings.SetInt(MultisamplingKey, value switch { true => 1, false => 2, null => 0 });
    }

    public ShadowQuality Shadows
    {
        get => Override switch
        {
            QualityLevel.Low => ShadowQuality.Low,
            QualityLevel.High => ShadowQuality.High,
            _ => settings.GetInt(ShadowQualityKey) is var v && IsShadowQuality(v) ? (ShadowQuality)v
                : SoftwareRenderer ? ShadowQuality.Low : ShadowQuality.High,
        };
        set => settings.SetInt(ShadowQualityKey, (int)value);
    }

    // A range, not Enum.IsDefined: that cannot be precompiled, and was compiled on the window's
    // thread as the window opened.
    private static bool IsShadowQuality(int saved) => saved is >= (int)ShadowQuality.Off and <= (int)ShadowQuality.High;

    /// <summary>Parses "low" or "high" (any case); null for anything else.</summary>
    public static QualityLevel? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityLevel.Low,
        "high" => QualityLevel.High,
        _ => null,
    };
}
