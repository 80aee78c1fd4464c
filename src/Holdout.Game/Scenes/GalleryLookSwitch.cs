/*
 * Applies one of two looks to a built scene from the single flag Night: environment, camera
 * background, lamps and both texts. Start applies the day look; Toggle, reached by the key or from
 * outside, flips the flag and applies again.
 */
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Switches the gallery between the day look and the night look (key N or its button).</summary>
internal sealed class GalleryLookSwitch : Component
{

    public required SceneLook Look { get; init; }
    public required Camera Camera { get; init; }
    public required IReadOnlyList<SceneObject> Lamps { get; init; }
    public required Text Caption { get; init; }
    public required Text ButtonLabel { get; init; }

    public bool Night { get; private set; }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.N))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        Night = !Night;
        Show();
    }

    /// <summary>
    /// Sets each value from Night instead of flipping it, so the parts can't drift apart.
    /// </summary>
    private void Show()
    {
        Look.Look = Night ? RenderEnvironment.NightLook() : RenderEnvironment.DayLook();
        Camera.Background = Night ? Palette.NightSky : Palette.DaySky;
        foreach (var lamp in Lamps)
        {
            lamp.SetActive(Night);
        }
        Caption.Value = Night ? "Night look" : "Day look";
        ButtonLabel.Value = Night ? "Day (N)" : "Night (N)";
    }
}
