namespace Holdout.Platform;

/// <summary>
/// Presses on scene objects: a press of the pointer (touch 0, else the left mouse button) casts a
/// ray from the main camera through it; the components on the object it hits get their press step,
/// a drag step every following frame while the pointer is held, and a release step when it lets go,
/// wherever the pointer is by then. The user interface does not stop them.
/// </summary>
internal sealed class PointerEvents
{
    private readonly World world;
    private SceneObject? pressed;

    public PointerEvents(World world) => this.world = world;

    public void BeginFrame()
    {
        var input = world.Input;
        bool down, up, held;
        System.Numerics.Vector2 point;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            point = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            point = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
        }

        if (pressed is not null && (!pressed.Exists || !pressed.ActiveInHierarchy))
        {
            pressed = null;
        }
        if (down)
        {
            pressed = Pick(point);
            Send(pressed, static c => c.OnPointerPress(), "OnPointerPress");
        }
        else if (held && pressed is not null)
        {
            Send(pressed, static c => c.OnPointerDrag(), "OnPointerDrag");
        }
        if ((up || input.Blocked) && pressed is not null)
        {
            var o = pressed;
            pressed = null;
            Send(o, static c => c.OnPointerRelease(), "OnPointerRelease");
        }
    }

    private SceneObject? Pick(System.Numerics.Vector2 point)
    {
        if (world.Input.Blocked || Camera.MainOf(world) is not { } cam || world.RayCaster is not { } cast)
        {
            return null;
        }
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector3(point, 0f));
        return cast(ray, cam.FarClip, -1)?.Object;
    }

    private void Send(SceneObject? o, Action<Component> step, string name)
    {
        if (o is null)
        {
            return;
        }
        foreach (var c in o.Components.ToArray())
        {
            if ((c.StepKinds & StepMask.Pointer) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                step(c);
            }
            catch (Exception e) when (!world.Options.RethrowStepFailures)
            {
                world.Log.Error($"{c}: {name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
