using Holdout.Game.Ads;
using Holdout.Platform;
using Holdout.Game.Content;
using Holdout.Game.State;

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

    public static void Register(World world, GameOptions? options = null)
    {
        options ??= new GameOptions();
        PlayerOptions.Apply(world, checkStored: true);
        HouseAds.Register(world.Ads);
        world.Scenes.Register(MainMenu, BuildMainMenu);
        world.Scenes.Register(LevelSelection, w => MenuScenes.LevelSelection(w, options.LevelFolder));
        world.Scenes.Register(DayGamePlay, w => LevelScene.Build(w, night: false, options));
        world.Scenes.Register(NightGamePlay, w => LevelScene.Build(w, night: true, options));
    }

    /// <summary>The level scene a level is played in: odd levels by day, even ones at night.</summary>
    public static string SceneOf(int level) => LevelFile.IsNight(level) ? NightGamePlay : DayGamePlay;

    /// <summary>
    /// Enters level <paramref name="level"/> as the level selection does: a fresh install has level 1
    /// unlocked, the level becomes the chosen one, and its day or night scene loads at the end of the frame.
    /// </summary>
    public static void EnterLevel(World world, int level)
    {
        if (world.Settings.GetInt(_ProgressStore.LevelKey) == 0)
        {
            world.Settings.SetInt(_ProgressStore.LevelKey, 1);
        }
        world.Settings.SetInt(_ProgressStore.CurrentLevelKey, level);
        world.Scenes.Load(SceneOf(level));
    }

    private static IEnumerable<float> BuildMainMenu(World world) => MenuScenes.MainMenu(world);

    /// <summary>The scene's own look; it shows once the scene has replaced the one before.</summary>
    internal static void Look(World world, RenderEnvironment look) =>
        world.CreateObject("Look").AddComponent<SceneLook>().Look = look;
}
