/*
 * Assembles the dialogs shown over a level as UI objects. Pause, Stories, End and Rate bind their
 * buttons by method name to one GamePlayScript, switch the finished panel off and return it, so
 * the caller holds it and decides when it shows. Broken differs: it makes its own canvas, leaves
 * the panel visible and returns nothing. The script must exist before the other four run, since
 * the buttons are bound to it while the panels are built.
 */
using System.Globalization;
using Holdout.Game.Content;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>The panels over a level: pause, each level's story, the level's end, the rating prompt, and the notice of a damaged level file.</summary>
internal static class LevelPanels
{
    public static SceneObject Pause(Transform canvas, GamePlayScript script, OptionsPanel options)
    {
        var pause = Ui.Panel(canvas, "PausePanel", Place.Center(0, 0, 900, 560), new Color(0.08f, 0.1f, 0.16f, 0.95f));
        // The one button here that bypasses the script: it opens the options panel directly, so
        // that panel has to be built first.
        Ui.Button(pause.Transform, "Options", Place.Top(0, -230, 300, 84), "Options", Palette.StoryBlue)
            .OnClick.Bind(options, nameof(OptionsPanel.Open));
        Ui.Label(pause.Transform, "Title", Place.Top(0, -100, 860, 110), "Paused", 72, Palette.Gold, bold: true);
        Ui.Button(pause.Transform, "Resume", Place.Bottom(-290, 110, 260, 110), "Resume", new Color(0.12f, 0.5f, 0.22f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnResume));
        Ui.Button(pause.Transform, "Replay", Place.Bottom(0, 110, 260, 110), "Replay", Palette.StoryBlue)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnReplay));
        Ui.Button(pause.Transform, "Menu", Place.Bottom(290, 110, 260, 110), "Menu", Palette.QuietGrey)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnMenu));
        pause.SceneObject.SetActive(false);
        return pause.SceneObject;
    }

    /// <summary>One story panel per level that loaded, by level number.</summary>
    public static SceneObject?[] Stories(Transform canvas, GamePlayScript script, IReadOnlyList<LevelData> levels)
    {
        // Slots follow the level number minus one, whatever the order of the list, and a level
        // that did not load leaves its slot null. If only levels 1 and 3 loaded, slots 0 and 2 are
        // filled and a reader must expect null in slot 1. A level number outside 1 to LevelCount
        // would miss the array and throw.
        var stories = new SceneObject?[LevelFile.LevelCount];
        foreach (var level in levels)
        {
            var story = Ui.Panel(canvas, $"Story{level.Level}", Place.Center(0, 0, 1200, 560), new Color(0.06f, 0.08f, 0.14f, 0.96f));
            Ui.Label(story.Transform, "Title", Place.Top(0, -80, 1100, 90), string.Create(CultureInfo.InvariantCulture, $"Level {level.Level}"), 60, Palette.Gold, bold: true);
            Ui.Label(story.Transform, "Text", Place.Center(0, 10, 1080, 240), level.Story, 38, Color.White);
            Ui.Button(story.Transform, "Ok", Place.Bottom(0, 90, 260, 100), "OK", Palette.BuyOrange)
                .OnClick.Bind(script, nameof(GamePlayScript.BtnOk));
            story.SceneObject.SetActive(false);
            stories[level.Level - 1] = story.SceneObject;
        }
        return stories;
    }

    /// <summary>
    /// Serves an end with a way onward and one without: next adds a third button and shifts the row
    /// to make room for it. The alpha of the given colour is replaced by 0.95, so a caller picks
    /// the hue only.
    /// </summary>
    public static SceneObject End(Transform parent, string name, string title, Color color, GamePlayScript script, bool next)
    {
        var panel = Ui.Panel(parent, name, Place.Center(0, 0, 1000, 560), new Color(color.R, color.G, color.B, 0.95f));
        var t = panel.Transform;
        Ui.Label(t, "Title", Place.Top(0, -110, 940, 120), title, 64, Color.White, bold: true);
        // Buttons are 260 wide and 300 apart, which leaves gaps of 40. With next the row stands at
        // -300, 0 and 300; without it, at -160 and 140.
        var x = next ? -300f : -160f;
        Ui.Button(t, "Replay", Place.Bottom(x, 120, 260, 110), "Replay", Palette.StoryBlue)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnReplay));
        Ui.Button(t, "Menu", Place.Bottom(x + 300, 120, 260, 110), "Menu", Palette.QuietGrey)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnMenu));
        if (next)
        {
            Ui.Button(t, "Next", Place.Bottom(x + 600, 120, 260, 110), "Next", Palette.BuyOrange)
                .OnClick.Bind(script, nameof(GamePlayScript.BtnNextLevel));
        }
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The buttons only call the script. Nothing here hides the prompt again, so that is left to
    /// whoever acts on the returned object.
    /// </summary>
    public static SceneObject Rate(Transform parent, GamePlayScript script)
    {
        var panel = Ui.Panel(parent, "RatePrompt", Place.Center(0, 330, 900, 200), new Color(0.1f, 0.12f, 0.2f, 0.96f));
        var t = panel.Transform;
        Ui.Label(t, "Title", Place.Top(0, -50, 860, 70), "Enjoying the game? Rate it!", 42, Color.White, bold: true);
        Ui.Button(t, "Rate", Place.Bottom(-160, 55, 260, 80), "Rate", Palette.BuyOrange)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnRateUs));
        Ui.Button(t, "No", Place.Bottom(160, 55, 260, 80), "Not now", Palette.QuietGrey)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnNo));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>A level whose file is damaged says so on screen and offers the way back, rather than an empty field.</summary>
    public static void Broken(World world, int level, ContentError? error)
    {
        var canvas = Ui.ScreenCanvas(world, "BrokenLevelCanvas", sortOrder: 60);
        var panel = Ui.Panel(canvas.Transform, "BrokenLevel", Place.Center(0, 0, 1300, 460), new Color(0.3f, 0.08f, 0.06f, 0.96f));
        Ui.Label(panel.Transform, "Title", Place.Top(0, -80, 1200, 90), string.Create(CultureInfo.InvariantCulture, $"Level {level} cannot be played"), 56, Color.White, bold: true);
        // A level can be absent without a matching error, so null gets a general sentence instead
        // of an empty panel.
        Ui.Label(panel.Transform, "Why", Place.Center(0, 10, 1200, 140), error?.ToString() ?? "Its level file is missing or damaged.", 30, new Color(1f, 0.85f, 0.8f));
        // A plain callback rather than a bound method: no GamePlayScript is passed in, and loading
        // the menu needs only the world.
        Ui.Button(panel.Transform, "MenuButton", Place.Bottom(0, 90, 300, 100), "Menu", Palette.QuietGrey, () => world.Scenes.Load(GameScenes.MainMenu));
    }
}
