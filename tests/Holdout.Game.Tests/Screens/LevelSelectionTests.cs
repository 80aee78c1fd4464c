/*
 * Checks the level selection screen: locks, outline, picture and wave count for a given progress,
 * then the start of a level and the way back to the menu. Open stores the progress, loads the
 * screen and waits until it can be tapped, so each test begins with a usable LevelSelection. Taps
 * go through Press, which also proves the button can be reached. The loading tests follow the
 * wait, the load behind the bar and the scene that ends up active.
 */
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

public class LevelSelectionTests
{
    /// <summary>The level selection opened with this progress, its cover gone.</summary>
    private static (TestGame Game, LevelSelection Screen) Open(int level = 0, int chosen = 0, GameOptions? options = null)
    {
        var game = new TestGame(options: options);
        // Zero leaves the setting unwritten, which is how a fresh install is played. Progress is
        // stored before the scene loads, because the screen picks its level from it on opening.
        if (level > 0)
        {
            _ProgressStore.SetLevelNumber(level);
        }
        if (chosen > 0)
        {
            _ProgressStore.SetCurrentLevelNumber(chosen);
        }
        game.World.Scenes.Load(GameScenes.LevelSelection);
        game.Input.Step();
        game.Run(1.3f);
        return (game, game.World.FindFirst<LevelSelection>()!);
    }

    /// <summary>
    /// A missing entry counts as not shown, so a null lock or picture gives false instead of an
    /// exception.
    /// </summary>
    private static bool[] Shown(SceneObject?[] items) => items.Select(o => o is { ActiveSelf: true }).ToArray();

    /// <summary>
    /// Only(3) is ten flags with just the third true, matching arrays in which level n sits at
    /// index n - 1.
    /// </summary>
    private static bool[] Only(int level) => Enumerable.Range(1, 10).Select(l => l == level).ToArray();

    private static LevelData Level(string folder, int level) => LevelFile.Load(Path.Combine(folder, LevelFile.FileName(level)), [])!;

    private static int Waves(int level) => Level(LevelFile.DefaultFolder, level).Waves.Count;

    /// <summary>
    /// Fails at once if the tap does not reach the named object, for example because a cover lies
    /// over it. The frame lets the screen react.
    /// </summary>
    private static void Press(TestGame game, string name)
    {
        Assert.True(game.Taps.Ui(game.World.Find(name)), $"{name} is not on screen");
        game.Frames(1);
    }

    [Fact]
    public void A_fresh_install_opens_with_level_one_unlocked_chosen_outlined_pictured_and_its_wave_count()
    {
        var (game, screen) = Open();
        using var _ = game;
        Assert.Equal((1, 1), (_ProgressStore.GetLevelNumber(), _ProgressStore.GetCurrentLevelNumber()));
        // The locks are the reverse of the unlocked levels: the first is hidden and those of
        // levels 2 to 10 are shown.
        Assert.Equal(Only(1).Select(b => !b), Shown(screen.locks));
        Assert.Equal(Only(1), Shown(screen.outlines));
        Assert.Equal(Only(1), Shown(screen.LImage));
        Assert.Equal(Waves(1).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.waveText!.Value);
    }

    [Fact]
    public void The_locks_of_won_levels_are_gone_and_the_last_chosen_level_is_preselected()
    {
        var (game, screen) = Open(level: 4, chosen: 3);
        using var _ = game;
        Assert.Equal(Enumerable.Range(1, 10).Select(l => l > 4), Shown(screen.locks));
        Assert.Equal(Only(3), Shown(screen.outlines));
        Assert.Equal(3, screen.LevelNum);
    }

    [Fact]
    public void A_locked_level_can_be_looked_at_but_no_button_or_key_starts_it()
    {
        var (game, screen) = Open(level: 4, chosen: 3);
        using var _ = game;
        Press(game, "LevelButton6");
        Assert.Equal(Only(6), Shown(screen.outlines));
        Assert.Equal(Only(6), Shown(screen.LImage));
        Assert.Equal(Waves(6).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.waveText!.Value);
        var play = screen.btnContinue!;
        // A locked level switches the button off in three ways: half transparent, no longer hit by
        // touches, and disabled.
        Assert.Equal(0.5f, play.GetComponent<Image>()!.Color.A);
        Assert.False(play.GetComponent<Image>()!.RaycastTarget);
        Assert.False(play.GetComponent<Button>()!.Enabled);
        Assert.True(screen.lockedText!.Enabled);

        // Choosing level 6 may have left the click sound playing. Stopping it first means that any
        // sound heard later comes from a start that should have been refused.
        screen.click!.Stop();
        game.Taps.Ui(play);
        // Calls the handler directly, past the disabled button, so the handler's own refusal is
        // tested too.
        screen.BtnContinue();
        foreach (var key in new[] { Key.Enter, Key.Space })
        {
            game.Input.Key(key, true);
            game.Frames(2);
            game.Input.Key(key, false);
        }
        Assert.False(screen.click.IsPlaying);
        // Longer than the three second wait before a load, so a start that was only delayed would
        // show up here.
        game.Run(4f);
        Assert.False(screen.loading!.ActiveSelf);
        Assert.Equal(3, _ProgressStore.GetCurrentLevelNumber());
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.Active.Name);

        // Back on an unlocked level, the button is offered again.
        Press(game, "LevelButton4");
        Assert.Equal(1f, play.GetComponent<Image>()!.Color.A);
        Assert.True(play.GetComponent<Button>()!.Enabled);
        Assert.False(screen.lockedText.Enabled);
    }

    [Theory]
    [InlineData(1, GameScenes.DayGamePlay)]
    [InlineData(2, GameScenes.NightGamePlay)]
    [InlineData(7, GameScenes.DayGamePlay)]
    [InlineData(10, GameScenes.NightGamePlay)]
    public void Continue_stores_the_level_at_once_and_three_seconds_later_loads_its_day_or_night_scene(int level, string scene)
    {
        // Level 5 is chosen beforehand and is in none of the rows, so the stored level has to
        // change in every case.
        var (game, screen) = Open(level: 10, chosen: 5);
        using var _ = game;
        Press(game, $"LevelButton{level}");
        Press(game, "ContinueButton");
        Assert.Equal(level, _ProgressStore.GetCurrentLevelNumber());
        Assert.True(screen.loading!.ActiveSelf);
        // 2.9 s and then 0.2 s bracket the three second wait: no load exists at 2.9, and by 3.1 it
        // is under way for the right scene.
        game.Run(2.9f);
        Assert.Null(screen.Load);
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.Active.Name);
        game.Run(0.2f);
        Assert.Equal(scene, screen.Load?.SceneName);
        for (var i = 0; i < 200 && game.World.Scenes.Active.Name == GameScenes.LevelSelection; i++)
        {
            game.Frames(1);
        }
        Assert.Equal(scene, game.World.Scenes.Active.Name);
        // The right scene is not enough: the object of the chosen level must be active within it.
        Assert.True(game.World.Find($"Level{level}")?.ActiveInHierarchy);
    }

    [Fact]
    public void The_loading_bar_waits_as_authored_then_follows_the_real_load_up_to_full()
    {
        var (game, screen) = Open();
        using var _ = game;
        var fill = screen.filling!.GetComponent<Image>()!;
        Press(game, "ContinueButton");
        game.Run(2.9f);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Null(screen.Load);
        // From just before the load starts (a level builds in a few frames) to its end.
        var seen = new List<float>();
        for (var i = 0; i < 200 && screen.Load is not { IsDone: true }; i++)
        {
            game.Frames(1);
            // The bar belongs to the screen being left and can be gone before the load reports its
            // end, so it is read only while it exists.
            if (fill.Exists)
            {
                seen.Add(fill.FillAmount);
            }
        }
        Assert.True(screen.Load!.IsDone);
        // The bar shows the load's own steps: several values between empty and full, never going back.
        Assert.True(seen.Where(v => v is > 0f and < 1f).Distinct().Count() >= 3, string.Join(", ", seen));
        // A list equal to its own sorted copy never goes down; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        // The bar may vanish before a full value can be read, so the last reading only has to
        // reach 0.9.
        Assert.True(seen[^1] >= 0.9f, string.Join(", ", seen));
    }

    [Fact]
    public void Escape_and_the_back_button_both_return_to_the_menu()
    {
        var (game, _) = Open();
        using (game)
        {
            game.Input.Key(Key.Escape, true);
            game.Frames(2);
            Assert.Equal(GameScenes.MainMenu, game.World.Scenes.Active.Name);
        }
        // The first game has already left for the menu, so the button gets a new one.
        var (again, _) = Open();
        using (again)
        {
            Press(again, "BackButton");
            again.Frames(1);
            Assert.Equal(GameScenes.MainMenu, again.World.Scenes.Active.Name);
        }
    }

    [Fact]
    public void A_level_s_picture_is_drawn_from_its_own_level_file()
    {
        // The levels are copied to a folder of their own, so the edit below does not touch the
        // files other tests read.
        var folder = Directory.CreateTempSubdirectory("holdout-levels-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(LevelFile.DefaultFolder, "*.json"))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            var path = Path.Combine(folder, LevelFile.FileName(1));
            // Loaded before the edit, so it still describes the old ground. The check that this
            // was not snow keeps the later comparison from passing without the edit.
            var original = Level(folder, 1);
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"look\": \"asphalt\"", "\"look\": \"snow\"", StringComparison.Ordinal));
            Assert.NotEqual(GroundLook.Snow, original.Ground);

            var (game, screen) = Open(options: new GameOptions { LevelFolder = folder });
            using var _ = game;
            var picture = screen.LImage[0]!.GetComponent<LevelPicture>()!.Stage!;
            var ground = picture.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "Ground");
            // Snow can only come from the edited copy, so the picture was built from the folder
            // given in the options.
            Assert.Same(Palette.Snow, ground.SharedMaterial);
            Assert.Equal(original.Rings.Count, picture.Transform.Find("Layout")!.Find("Level1")!.Find("RingSet")!.ChildCount);
            // The picture is what a camera over that layout films.
            var camera = picture.GetComponentInChildren<Camera>()!;
            Assert.Same(camera.TargetTexture, screen.LImage[0]!.GetComponent<RawImage>()!.Texture);
            Assert.True(camera.Draws(ground.SceneObject));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its level folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
