/*
 * Builds a settings panel in code and keeps its labels in step with the stored values. Build lays
 * out the rows and binds each button by method name to the component it puts on the canvas. A
 * press then changes one setting through PlayerOptions, World.Quality or App, and ends in Refresh,
 * which rewrites the labels from the current values instead of keeping copies here. Open and Close
 * only switch the panel object, so the component on the canvas stays in place while the panel is
 * hidden.
 */
using System.Globalization;
using Holdout.Game.Scenes;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The options, from the main menu and the pause panel: the three volumes, the interface size, full
/// screen, shadows and smooth edges. Every change is saved and applied at once (smooth edges at the
/// next start: the window is made with them).
/// </summary>
public sealed class OptionsPanel : Component
{
    /// <summary>
    /// The main menu polls this object's ActiveSelf to learn that the options have closed, so
    /// closing must deactivate this very object.
    /// </summary>
    public SceneObject? panel;
    /// <summary>
    /// Runs parallel to PlayerOptions.Percentages: one index names the option, its label and its
    /// buttons. It starts empty, so a Refresh before Build has filled it writes nothing.
    /// </summary>
    public Text?[] values = [];
    public Text? fullscreen;
    public Text? shadows;
    public Text? smoothEdges;

    protected override void OnEnable() => Refresh();

    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>One step of an option down (-1) or up (+1).</summary>
    public void Step(int option, int direction)
    {
        var (key, _, _, _, _, step) = PlayerOptions.Percentages[option];
        // Only the sign of direction counts, so -5 moves one step just as -1 does; 0 stores the
        // value again unchanged.
        PlayerOptions.Set(World, key, PlayerOptions.Get(Settings, key) + Math.Sign(direction) * step);
        Refresh();
    }

    public void StepDown(int option) => Step(option, -1);

    public void StepUp(int option) => Step(option, +1);

    public void ToggleFullscreen()
    {
        App.FullscreenToggleRequested = true;
        // The host switches at its next frame; the label shows what is asked for.
        Refresh(!App.Fullscreen);
    }

    public void CycleShadows()
    {
        // Goes High, Low, Off and back to High; any other value also lands on High.
        World.Quality.Shadows = World.Quality.Shadows switch
        {
            ShadowQuality.High => ShadowQuality.Low,
            ShadowQuality.Low => ShadowQuality.Off,
            _ => ShadowQuality.High,
        };
        Refresh();
    }

    public void CycleSmoothEdges()
    {
        // Three states, with null shown as "Auto": Auto, On, Off, then Auto again.
        World.Quality.Multisampling = World.Quality.Multisampling switch
        {
            null => true,
            true => false,
            false => null,
        };
        Refresh();
    }

    /// <summary>
    /// A null argument means the fullscreen label reads App.Fullscreen; ToggleFullscreen passes a
    /// value because that property has not changed yet when the label is written.
    /// </summary>
    private void Refresh(bool? full = null)
    {
        for (var i = 0; i < values.Length && i < PlayerOptions.Percentages.Length; i++)
        {
            if (values[i] is { } t)
            {
                t.Value = string.Create(CultureInfo.InvariantCulture, $"{PlayerOptions.Get(Settings, PlayerOptions.Percentages[i].Key)} %");
            }
        }
        if (fullscreen is not null)
        {
            fullscreen.Value = (full ?? App.Fullscreen) ? "On" : "Off";
        }
        if (shadows is not null)
        {
            shadows.Value = World.Quality.Shadows.ToString();
        }
        if (smoothEdges is not null)
        {
            // The switch binds tighter than the plus, so all three words get the suffix.
            smoothEdges.Value = World.Quality.Multisampling switch { true => "On", false => "Off", null => "Auto" } + " (next start)";
        }
    }

    /// <summary>The panel on its own canvas over the screen it opens from, hidden until opened.</summary>
    public static OptionsPanel Build(World world, int sortOrder)
    {
        var canvas = Ui.ScreenCanvas(world, "OptionsCanvas", sortOrder);
        // The 3 stands for the toggle rows below the percentages; another toggle must raise it or
        // the panel stays too short. Four percentages give 7 rows and a height of 280 + 560 = 840.
        var rows = PlayerOptions.Percentages.Length + 3;
        var panel = Ui.Panel(canvas.Transform, "OptionsPanel", Place.Center(0, 0, 1000, 280 + rows * 80), Palette.FighterPanel);
        var o = canvas.SceneObject.AddComponent<OptionsPanel>();
        o.panel = panel.SceneObject;
        Ui.Label(panel.Transform, "Title", Place.Top(0, -60, 900, 80), "Options", 60, Palette.Gold, bold: true);
        // Shared by the loop and the toggles: after four percentages it has gone from -150 to
        // -470, where the full screen row begins.
        var y = -150f;
        o.values = new Text?[PlayerOptions.Percentages.Length];
        for (var i = 0; i < PlayerOptions.Percentages.Length; i++, y -= 80)
        {
            Ui.Label(panel.Transform, $"Name{i}", Place.TopLeft(60, y, 400, 60), PlayerOptions.Percentages[i].Title, 34, Color.White);
            var down = Ui.Button(panel.Transform, $"Down{i}", Place.TopLeft(480, y, 80, 64), "-", Palette.QuietGrey);
            // The bound i comes back as the option argument of StepDown, so it must stay the index
            // into Percentages.
            down.OnClick.Bind(o, nameof(StepDown), i);
            down.Tooltip = "Less";
            o.values[i] = Ui.Label(panel.Transform, $"Value{i}", Place.TopLeft(580, y, 160, 60), "", 34, Palette.Gold, bold: true);
            var up = Ui.Button(panel.Transform, $"Up{i}", Place.TopLeft(760, y, 80, 64), "+", Palette.QuietGrey);
            up.OnClick.Bind(o, nameof(StepUp), i);
            up.Tooltip = "More";
        }
        o.fullscreen = Toggle(panel.Transform, o, "Full screen", nameof(ToggleFullscreen), y, "Full screen or window (F11)");
        y -= 80;
        o.shadows = Toggle(panel.Transform, o, "Shadows", nameof(CycleShadows), y, "High, low or no shadows");
        y -= 80;
        o.smoothEdges = Toggle(panel.Transform, o, "Smooth edges", nameof(CycleSmoothEdges), y, "Multisampling: costly on a software renderer");
        var close = Ui.Button(panel.Transform, "CloseOptions", Place.Bottom(0, 40, 300, 80), "Done", Palette.UpgradeGreen);
        close.OnClick.Bind(o, nameof(Close));
        close.Shortcuts = [Key.Escape];
        close.Tooltip = "Close the options";
        panel.SceneObject.SetActive(false);
        return o;
    }

    private static Text Toggle(Transform parent, OptionsPanel o, string name, string method, float y, string tip)
    {
        Ui.Label(parent, name + "Name", Place.TopLeft(60, y, 400, 60), name, 34, Color.White);
        var b = Ui.Button(parent, name + "Button", Place.TopLeft(480, y, 460, 64), "", Palette.InfoBlue);
        b.OnClick.Bind(o, method);
        b.Tooltip = tip;
        // The button is made with an empty caption; its text is returned so that Refresh can write
        // the state on it. The lookup relies on Ui.Button creating a Text child.
        return b.GetComponentInChildren<Text>()!;
    }
}
