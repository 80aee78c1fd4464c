using System.Numerics;
using Holdout.Game.Ads;
using Holdout.Platform;
using Holdout.Game.Screens;

namespace Holdout.Game.Scenes;

/// <summary>
/// The four scenes of the game with their build indices: the main menu (0), level selection (1), and
/// the level scenes by day (2, odd levels) and by night (3, even levels).
/// </summary>
public static class GameScenes
{
    public const string MainMenu = "0_MainMenu";
    public const string LevelSelection = "1_LevelSelection";
    public const string DayGamePlay = "2_DayGamePlay";
    public const string NightGamePlay = "3_NightGamePlay";

    public static readonly Color TitleColor = new(1f, 0.84f, 0.25f);
    public static readonly Color ButtonColor = new(0.85f, 0.33f, 0.16f);

    public static void Register(World world)
    {
        HouseAds.Register(world.Ads);
        world.Scenes.Register(MainMenu, BuildMainMenu);
        world.Scenes.Register(LevelSelection, BuildLevelSelection);
        world.Scenes.Register(DayGamePlay, w => Scenes.LevelScene.Build(w, night: false));
        world.Scenes.Register(NightGamePlay, w => Scenes.LevelScene.Build(w, night: true));
    }

    private static IEnumerable<float> BuildMainMenu(World world)
    {
        Look(world, RenderEnvironment.DayLook());
        Ui.MainCamera(world, new Vector3(0, 7, -14), new Vector3(0, 1, 0), new Color(0.55f, 0.72f, 0.9f));
        Ui.Sun(world, new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.88f), 0.85f);
        Field(world, new Color(0.36f, 0.62f, 0.3f));
        AdManagerAuthoring.Author(world);
        yield return 0.5f;

        var canvas = Ui.ScreenCanvas(world, "MenuCanvas");
        var root = canvas.Transform;
        Title(world, root, "Holdout");
        Ui.Label(world, "Tagline", root, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(1400, 80),
            "Hold the rings. Stop the waves.", 44, Color.White);

        var panel = Ui.Panel(world, "LevelsPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 300), new Color(0.1f, 0.12f, 0.2f, 0.88f));
        Ui.Label(world, "PanelText", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 240),
            "Ten levels, eight kinds of fighters. Pick a level to begin.", 40, Color.White);
        panel.SceneObject.SetActive(false);

        Ui.Button(world, "PlayButton", root, new Vector2(0.5f, 0f), new Vector2(-230, 120), new Vector2(400, 130), "Play", ButtonColor,
            () => world.Scenes.Load(LevelSelection));
        Ui.Button(world, "InfoButton", root, new Vector2(0.5f, 0f), new Vector2(230, 120), new Vector2(400, 130), "About", new Color(0.2f, 0.45f, 0.75f),
            () => panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf));
        Ui.Button(world, "QuitButton", root, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(220, 100), "Quit", new Color(0.35f, 0.35f, 0.4f),
            world.App.Quit);
        Fader(world);
        yield return 1f;
    }

    private static IEnumerable<float> BuildLevelSelection(World world)
    {
        // A fresh install has unlocked and chosen level 1.
        foreach (var key in new[] { State._ProgressStore.LevelKey, State._ProgressStore.CurrentLevelKey })
        {
            if (world.Settings.GetInt(key) == 0)
            {
                world.Settings.SetInt(key, 1);
            }
        }
        Look(world, RenderEnvironment.DayLook());
        Ui.MainCamera(world, new Vector3(0, 10, -10), Vector3.Zero, new Color(0.3f, 0.36f, 0.5f));
        Ui.Sun(world, new Vector3(60, 20, 0), new Color(1f, 0.95f, 0.85f), 0.8f);
        Field(world, new Color(0.42f, 0.5f, 0.36f));
        yield return 0.5f;

        var canvas = Ui.ScreenCanvas(world, "LevelCanvas");
        Title(world, canvas.Transform, "Choose a level");
        // The levels in a row that scrolls sideways inside a framed window.
        var frame = Ui.Panel(world, "LevelsView", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1400, 360), new Color(0f, 0f, 0f, 0.3f));
        var view = frame.SceneObject.AddComponent<ScrollView>();
        view.Vertical = false;
        var content = world.CreateObject("Content", frame.Transform).AddComponent<UiRect>();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(10 * 260 + 40, 360);
        view.Content = content;
        for (var i = 0; i < 10; i++)
        {
            var level = i + 1;
            Ui.Button(world, $"Level{level}", content.Transform, new Vector2(0f, 0.5f), new Vector2(40 + i * 260, 0), new Vector2(220, 260),
                level.ToString(System.Globalization.CultureInfo.InvariantCulture), level % 2 == 1 ? ButtonColor : new Color(0.25f, 0.3f, 0.6f),
                () =>
                {
                    world.Settings.SetInt("levelConditions", level);
                    world.Scenes.Load(level % 2 == 1 ? DayGamePlay : NightGamePlay);
                });
        }
        Ui.Label(world, "Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1200, 60),
            "Drag the row to see every level. Odd levels are fought by day, even levels by night.", 28, new Color(0.92f, 0.94f, 1f));
        Ui.Button(world, "BackButton", canvas.Transform, new Vector2(0f, 0f), new Vector2(60, 60), new Vector2(260, 110), "Back", new Color(0.35f, 0.35f, 0.4f),
            () => world.Scenes.Load(MainMenu));
        Fader(world);
        yield return 1f;
    }

    /// <summary>The scene's own look; it shows once the scene has replaced the one before.</summary>
    internal static void Look(World world, RenderEnvironment look) =>
        world.CreateObject("Look").AddComponent<SceneLook>().Look = look;

    /// <summary>The black cover over everything that the scene's fader takes away.</summary>
    private static void Fader(World world)
    {
        var canvas = Ui.ScreenCanvas(world, "FadeCanvas", sortOrder: 1000);
        var cover = world.CreateObject("FadeImage", canvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent<Image>().Color = Color.Black;
        var group = cover.AddComponent<CanvasGroup>();
        canvas.SceneObject.AddComponent<FadeScript>(f => f.fadeImg = group);
        canvas.SceneObject.AddComponent<FadeOnStart>();
    }

    private static void Title(World world, Transform root, string text)
    {
        // A dark copy a few units down and right reads as a drop shadow on any sky.
        Ui.Label(world, "TitleShadow", root, new Vector2(0.5f, 1f), new Vector2(6, -126), new Vector2(1600, 200), text, 140, new Color(0f, 0f, 0f, 0.45f), bold: true);
        Ui.Label(world, "Title", root, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1600, 200), text, 140, TitleColor, bold: true);
    }

    /// <summary>Ground with a few crates, barricades and a watch tower around <paramref name="center"/>.</summary>
    private static void Field(World world, Color ground, Vector3 center = default)
    {
        var soil = new Material(ground, "Ground") { Texture = "Checker", TextureScale = new Vector2(30, 30) };
        Ui.Prop(world, "Ground", PrimitiveMesh.Box, center + new Vector3(0, -0.25f, 0), new Vector3(60, 0.5f, 60), soil);
        var crate = new Material(new Color(0.72f, 0.52f, 0.3f), "Crate");
        var stone = new Material(new Color(0.6f, 0.6f, 0.62f), "Stone");
        var roof = new Material(new Color(0.7f, 0.22f, 0.18f), "Roof");
        var ring = new Material(new Color(1f, 0.55f, 0.1f), "Ring");
        Ui.Prop(world, "Crate", PrimitiveMesh.Box, center + new Vector3(-3, 0.5f, 1), Vector3.One, crate);
        Ui.Prop(world, "Crate", PrimitiveMesh.Box, center + new Vector3(-2, 0.5f, 0.4f), Vector3.One, crate);
        Ui.Prop(world, "Crate", PrimitiveMesh.Box, center + new Vector3(-2.5f, 1.5f, 0.7f), Vector3.One, crate);
        Ui.Prop(world, "Wall", PrimitiveMesh.Box, center + new Vector3(3, 0.6f, 2), new Vector3(4, 1.2f, 0.6f), stone);
        Ui.Prop(world, "Tower", PrimitiveMesh.Box, center + new Vector3(5.5f, 2f, 5), new Vector3(2, 4, 2), stone);
        Ui.Prop(world, "TowerRoof", PrimitiveMesh.Cone, center + new Vector3(5.5f, 4.75f, 5), new Vector3(3, 1.5f, 3), roof);
        Ui.Prop(world, "Barrel", PrimitiveMesh.Cylinder, center + new Vector3(1, 0.5f, -1), new Vector3(0.8f, 1f, 0.8f), roof);
        Ui.Prop(world, "Ring", PrimitiveMesh.Ring, center + new Vector3(0, 0.06f, -3), new Vector3(2.4f, 1f, 2.4f), ring);
        Ui.Prop(world, "Boulder", PrimitiveMesh.Sphere, center + new Vector3(-6, 0.6f, 4), new Vector3(1.6f, 1.2f, 1.4f), stone);
    }
}
