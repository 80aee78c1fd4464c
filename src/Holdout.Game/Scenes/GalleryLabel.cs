using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Keeps a screen label just under a point of the world, wherever the window puts that point.</summary>
internal sealed class GalleryLabel : Component
{
    public required Transform Target { get; init; }

    /// <summary>How far the label's top sits below the point, in canvas units.</summary>
    public float Drop { get; init; } = 6f;

    protected override void LateUpdate()
    {
        var cam = Camera.MainOf(World);
        if (cam is null || GetComponent<UiRect>() is not { } rect)
        {
            return;
        }
        var at = cam.WorldToScreenPoint(Target.Position);
        var scale = GetComponentInParent<CanvasScaler>()?.ScaleFactor(Input.ScreenWidth, Input.ScreenHeight) ?? 1f;
        rect.AnchoredPosition = new Vector2(at.X / scale, at.Y / scale - Drop);
    }
}
