using Holdout.Platform;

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
        world.Scenes.Register(MainMenu, BuildMainMenu);
        world.Scenes.Register(LevelSelection, BuildLevelSelection);
        world.Scenes.Register(DayGamePlay, w => Scenes.LevelScene.Build(w, night: false));
        world.Scenes.Register(NightGamePlay, w => Scenes.LevelScene.Build(w, night: true));
    }

    private static IEnumerable<float> BuildMainMenu(World world) => MenuScenes.MainMenu(world);

    private static IEnumerable<float> BuildLevelSelection(World world) => MenuScenes.LevelSelection(world, LevelScene.LevelFolder);

    /// <summary>The scene's own look; it shows once the scene has replaced the one before.</summary>
    internal static void Look(World world, RenderEnvironment look) =>
        world.CreateObject("Look").AddComponent<SceneLook>().Look = look;
}
