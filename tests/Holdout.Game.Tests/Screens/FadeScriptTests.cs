/*
 * Tests FadeScript on a small screen made by Fixture: a button in the middle, a black cover on a
 * higher canvas and a fader that drives the cover. A fade sets its first state at once and then
 * runs as a sequence while the world steps, about one second of game time. FadeOut takes the cover
 * from opaque to clear and FadeIn the other way; both stop the cover blocking input when they end.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Game.Screens;

namespace Holdout.Game.Tests.Screens;

public class FadeScriptTests
{
    /// <summary>A button under a full-screen cover on a canvas above it, with the fader.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // Game is set by its property initializer, which runs before this constructor body, so
            // the world exists already.
            var world = Game.World;
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var b = world.CreateObject("Button", canvas.Transform);
            // Centred on the canvas, so the clicks at (640, 360) land on it whenever the cover
            // lets them through.
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
            b.AddComponent<Image>();
            Button = b.AddComponent<Button>();

            var coverCanvas = world.CreateObject("FadeCanvas");
            // The higher order puts the cover in front of the button's canvas, so it takes the
            // clicks while it blocks.
            coverCanvas.AddComponent<Canvas>().SortOrder = 100;
            var cover = world.CreateObject("Cover", coverCanvas.Transform);
            cover.AddComponent<UiRect>().Stretch();
            Image = cover.AddComponent<Image>();
            Image.Color = Color.Black;
            // Starts switched off, so the tests can see that the fade itself turns the image on.
            Image.Enabled = false;
            Cover = cover.AddComponent<CanvasGroup>();
            Fader = world.CreateObject("Fader").AddComponent<FadeScript>(f => f.fadeImg = Cover);
        }

        public TestGame Game { get; } = new();
        public Button Button { get; }
        public Image Image { get; }
        public CanvasGroup Cover { get; }
        public FadeScript Fader { get; }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_live_fader_is_reachable_class_wide_once_created()
    {
        using var f = new Fixture();
        Assert.Same(f.Fader, FadeScript.Static);
    }

    [Fact]
    public void A_fade_out_shows_the_cover_opaque_then_ends_at_alpha_exactly_0_and_lets_input_through()
    {
        using var f = new Fixture();
        var world = f.Game.World;
        // No step runs before the next two checks: the cover must be opaque as soon as the call
        // returns, or the scene would show for a frame.
        f.Fader.FadeOut();
        Assert.True(f.Image.Enabled);
        Assert.Equal(1f, f.Cover.Alpha);

        f.Game.Input.Click(new Vector2(640, 360));
        Assert.Equal(0, f.Button.ClickCount);

        world.RunFor(0.5f, 0.02f);
        // Half way through the alpha is near 0.5; the band leaves room for a few frames of 0.02
        // each.
        Assert.InRange(f.Cover.Alpha, 0.45f, 0.56f);
        Assert.True(f.Cover.BlocksRaycasts);

        // Brings the total to 1.1 s, just past the end of the fade.
        world.RunFor(0.6f, 0.02f);
        Assert.Equal(0f, f.Cover.Alpha);
        Assert.False(f.Cover.BlocksRaycasts);
        f.Game.Input.Click(new Vector2(640, 360));
        Assert.Equal(1, f.Button.ClickCount);
    }

    [Fact]
    public void A_fade_in_covers_the_screen_and_turns_blocking_off_at_the_end()
    {
        using var f = new Fixture();
        var world = f.Game.World;
        // Cleared first, so that finding it true afterwards can only come from FadeIn.
        f.Cover.BlocksRaycasts = false;
        f.Fader.FadeIn();
        Assert.True(f.Cover.BlocksRaycasts);
        Assert.Equal(0f, f.Cover.Alpha);
        world.RunFor(1.1f, 0.02f);
        Assert.Equal(1f, f.Cover.Alpha);
        // Blocking ends here although the cover is opaque: a finished fade-in hides the screen but
        // lets clicks through.
        Assert.False(f.Cover.BlocksRaycasts);
    }

    /// <summary>
    /// Both rows run 25 steps of 0.02 s, half a real second. At scale 0 no game time passes and
    /// alpha stays 1; at scale 2 a full game second passes and the fade is over.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0f)]
    public void A_fade_runs_on_game_time(float timeScale, float alphaAfterHalfARealSecond)
    {
        using var f = new Fixture();
        var world = f.Game.World;
        world.Time.Scale = timeScale;
        f.Fader.FadeOut();
        world.Run(25, 0.02f);
        Assert.Equal(alphaAfterHalfARealSecond, f.Cover.Alpha);
    }

    [Fact]
    public void A_fade_started_during_another_does_not_stop_it()
    {
        using var f = new Fixture();
        var world = f.Game.World;
        f.Fader.FadeOut();
        world.RunFor(0.5f, 0.02f);
        f.Fader.FadeIn();
        // Each fade is a sequence of its own, and both now write to the same cover.
        Assert.Equal(2, world.Sequences.Count);
        world.RunFor(0.6f, 0.02f);
        // The fade-out has ended (and set blocking off); the fade-in still runs.
        Assert.False(f.Cover.BlocksRaycasts);
        // The fade-out began 1.1 s ago and is done; the fade-in has run for 0.6 s and is the one
        // left.
        Assert.Equal(1, world.Sequences.Count);
    }
}
