/*
 * Checks what the main menu writes in its corner and how the game's icon is drawn. The first test
 * sets a start notice on the app, opens the menu twice with level selection in between, and
 * expects the notice the first time only. The second samples pixels of the icon at each size and
 * compares one with the skin colour in the first fighter's look.
 */
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class VersionCornerTests
{
    /// <summary>
    /// Null when the object is missing or has no Text, which lets the test assert that the notice
    /// is gone.
    /// </summary>
    private static Text? Label(World world, string name) => world.Find(name)?.GetComponent<Text>();

    [Fact]
    public void The_main_menu_shows_the_version_and_the_crash_notice_only_the_first_time_it_opens()
    {
        using var game = new TestGame();
        var world = game.World;
        // Set before the menu loads, since the menu picks it up as it opens.
        world.App.StartNotice = "The last run of Holdout ended with an error; its report is at /data/crash-1.txt";
        world.Scenes.Load(GameScenes.MainMenu);
        world.RunFor(0.5f, 0.02f);
        Assert.Equal("version " + GameVersion.Text, Label(world, "VersionLabel")?.Value);
        Assert.Equal("The last run of Holdout ended with an error; its report is at /data/crash-1.txt", Label(world, "StartNotice")?.Value);

        // Back from level selection: the version stays, the notice has been read.
        world.Scenes.Load(GameScenes.LevelSelection);
        world.RunFor(0.5f, 0.02f);
        world.Scenes.Load(GameScenes.MainMenu);
        world.RunFor(0.5f, 0.02f);
        Assert.NotNull(Label(world, "VersionLabel"));
        Assert.Null(Label(world, "StartNotice"));
    }

    [Fact]
    public void The_icon_shows_the_first_fighters_face_on_a_rounded_panel_at_every_size()
    {
        var skin = CharacterLookSkin();
        foreach (var size in GameIcon.Sizes)
        {
            var rgba = GameIcon.Draw(size);
            Assert.Equal(size * size * 4, rgba.Length);
            (byte R, byte G, byte B, byte A) At(float u, float v)
            {
                // Pixels lie row by row, four bytes each, and u and v are fractions of the width
                // and height. At size 16 the middle is row 8, column 8: (8 * 16 + 8) * 4 = 544.
                var i = ((int)(v * size) * size + (int)(u * size)) * 4;
                return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
            // Rounded corners let the desktop show through; the middle is opaque.
            Assert.Equal(0, At(0f, 0f).A);
            // Just under 1, because 1 itself would index past the last row.
            Assert.Equal(0, At(0.999f, 0.999f).A);
            Assert.Equal(255, At(0.5f, 0.5f).A);
            // The cheek below an eye is the fighter's own skin colour, in the right channels.
            var cheek = At(0.36f, 0.66f);
            // Each channel is compared by itself, so swapped red and blue would fail; a difference
            // of 2 in 255 is let through.
            Assert.True(Math.Abs(cheek.R - skin.R) <= 2 && Math.Abs(cheek.G - skin.G) <= 2 && Math.Abs(cheek.B - skin.B) <= 2, $"{size}: cheek {cheek}, skin {skin}");
        }
    }

    /// <summary>
    /// Scales the colour's channels from 0..1 to 0..255, the range of the icon's bytes.
    /// </summary>
    private static (int R, int G, int B) CharacterLookSkin()
    {
        var c = Holdout.Game.Scenes.Characters.CharacterLooks.PistolPolice.Body.Skin;
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }
}
