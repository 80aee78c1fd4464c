/*
 * Checks cameras that draw into a texture or only part of a scene, and the limits on a texture's
 * size. A target texture replaces the screen as the source of pixel size and aspect, and layer
 * mask and root together decide which objects a camera draws.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Rendering;

public class RenderTextureTests
{
    [Fact]
    public void A_camera_drawing_into_a_texture_maps_points_to_its_pixels_and_is_never_the_main_camera()
    {
        using var world = TestWorld.Create();
        // Created only for its effect on the world, which is to give it a 1280 by 720 screen; the
        // checks below rely on that size.
        _ = new ScriptedInput(world, 1280, 720);
        var main = world.CreateObject("Main");
        main.Tag = Camera.MainCameraTag;
        var screen = main.AddComponent(new Camera { Viewport = new ViewRect(0.5f, 0f, 0.5f, 1f) });
        var portrait = world.CreateObject("Portrait");
        portrait.Tag = Camera.MainCameraTag;
        var shot = portrait.AddComponent(new Camera { TargetTexture = new RenderTexture(256, 128) });
        shot.Depth = -1;

        Assert.Same(screen, Camera.MainOf(world));
        // Both cameras carry the main tag, so with this one off only the texture camera is left,
        // and it must not be chosen.
        screen.Enabled = false;
        Assert.Null(Camera.MainOf(world));

        Assert.Equal((256f, 128f, 2f), (shot.PixelWidth, shot.PixelHeight, shot.Aspect));
        portrait.Transform.Position = new Vector3(0, 0, -10);
        var centre = shot.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector3(128, 64, 10), centre);
        main.Transform.Position = new Vector3(0, 0, -10);
        // The viewport is the right half of the screen: it starts at x = 640 and is 640 wide, so
        // its centre is at 960. The third value is the distance in front of the camera.
        Assert.Equal(new Vector3(640 + 320, 360, 10), screen.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_mask_under_its_root()
    {
        using var world = TestWorld.Create();
        var stand = world.CreateObject("Stand");
        var model = world.CreateObject("Model", stand.Transform);
        model.Layer = 20;
        var field = world.CreateObject("Field");
        var other = world.CreateObject("Other");
        other.Layer = 20;

        var everything = world.CreateObject("Cam").AddComponent<Camera>();
        Assert.True(everything.Draws(field) && everything.Draws(model));

        everything.CullingMask = ~(1 << 20);
        Assert.True(everything.Draws(field));
        Assert.False(everything.Draws(model));

        var portrait = world.CreateObject("PortraitCam").AddComponent(new Camera { CullingMask = 1 << 20, Root = stand });
        // An object must pass both tests. Stand is the root but not on layer 20, other is on layer
        // 20 but outside the root, field fails both, and only model passes.
        Assert.Equal([false, true, false, false], new[] { stand, model, field, other }.Select(portrait.Draws));
    }

    /// <summary>
    /// Each side is limited on its own: 0 and -5 rise to 1, and 100,000 falls to MaxSize while the
    /// 64 beside it is kept.
    /// </summary>
    [Theory]
    [InlineData(0, -5, 1, 1)]
    [InlineData(300, 200, 300, 200)]
    [InlineData(100_000, 64, RenderTexture.MaxSize, 64)]
    public void A_render_texture_keeps_a_size_the_host_can_make(int w, int h, int ew, int eh)
    {
        var t = new RenderTexture(w, h);
        Assert.Equal((ew, eh), (t.Width, t.Height));
        Assert.False(t.Released);
        t.Release();
        Assert.True(t.Released);
    }
}
