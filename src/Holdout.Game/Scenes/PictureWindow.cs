using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Keeps its camera drawing into the part of the window a frame of the interface takes, at any window size.</summary>
internal sealed class PictureWindow : Component
{
    public UiRect? frame;

    /// <summary>How far inside the frame the picture stops, in canvas units.</summary>
    public float inset = 8f;

    private Camera? cam;
    private (int W, int H) laidOutFor;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var screen = (Input.ScreenWidth, Input.ScreenHeight);
        if (cam is null || frame is null || screen == laidOutFor || screen.ScreenWidth <= 0 || screen.ScreenHeight <= 0)
        {
            return;
        }
        laidOutFor = screen;
        var scale = frame.GetComponentInParent<CanvasScaler>()?.ScaleFactor(screen.ScreenWidth, screen.ScreenHeight) ?? 1f;
        var r = frame.CanvasRect();
        cam.Viewport = new ViewRect(
            (r.X + inset) * scale / screen.ScreenWidth,
            (r.Y + inset) * scale / screen.ScreenHeight,
            (r.Width - 2 * inset) * scale / screen.ScreenWidth,
            (r.Height - 2 * inset) * scale / screen.ScreenHeight);
    }
}
