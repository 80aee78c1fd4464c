using System.Numerics;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    private SceneObject? pressed;

    /// <summary>Layers whose colliders can take the pointer's press (every layer unless a scene says otherwise).</summary>
    public int PointerLayerMask { get; set; } = AllLayers;

    /// <summary>The object whose collider took the pointer press now held, if any.</summary>
    public SceneObject? PressedObject => pressed;

    /// <summary>
    /// Pointer steps: when the primary button goes down, the object whose collider is first under the
    /// pointer (ray from the main camera over <see cref="PointerLayerMask"/>, triggers included) gets its press step; while the button is
    /// held it gets a drag step each frame; when it comes up, the release step.
    /// </summary>
    protected internal override void BeforeUpdate(float dt)
    {
        var input = world.Input;
        if (pressed is not null && (!pressed.Exists || input.Blocked))
        {
            pressed = null;
        }
        if (input.GetMouseButtonDown(0))
        {
            pressed = null;
            var cam = Camera.MainOf(world);
            if (cam is not null)
            {
                var m = input.MousePosition;
                var ray = cam.ScreenPointToRay(new Vector3(m.X, m.Y, 0f));
                if (Raycast(ray, out var hit, float.PositiveInfinity, PointerLayerMask))
                {
                    pressed = hit.SceneObject;
                    SendPointer(pressed, 0);
                }
            }
            return;
        }
        if (pressed is null)
        {
            return;
        }
        if (input.GetMouseButton(0))
        {
            SendPointer(pressed, 1);
        }
        else
        {
            var o = pressed;
            pressed = null;
            SendPointer(o, 2);
        }
    }

    private void SendPointer(SceneObject o, int what) =>
        world.DispatchPointer(o, what == 0 ? PointerPhase.Press : what == 1 ? PointerPhase.Drag : PointerPhase.Release);
}
