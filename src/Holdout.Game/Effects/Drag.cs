using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Lets the player drag its object about with the pointer, keeping the point first grabbed under the
/// pointer; the object stays on the z = 0 plane. Tells listeners of the press, each step and the release.
/// </summary>
public sealed class Drag : Component
{
    private Vector3 screenPoint;
    private Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnPointerPress()
    {
        if (Camera.MainOf(World) is not { } cam)
        {
            return;
        }
        // The pointer is read at the object's own depth: at depth 0 every pointer position would be
        // the camera's own point and the object could not follow it.
        screenPoint = cam.WorldToScreenPoint(Transform.Position);
        offset = Transform.Position - PointerInWorld(cam);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (Camera.MainOf(World) is not { } cam)
        {
            return;
        }
        var p = PointerInWorld(cam) + offset;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerRelease()
    {
        App.CursorVisible = true;
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerInWorld(Camera cam)
    {
        var m = Input.MousePosition;
        return cam.ScreenToWorldPoint(new Vector3(m.X, m.Y, screenPoint.Z));
    }
}
