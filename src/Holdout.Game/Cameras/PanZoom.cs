using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Cameras;

/// <summary>
/// Drags the main camera so the ground point grabbed with the mouse stays under the pointer, and
/// zooms it with two fingers or the wheel.
/// </summary>
public class PanZoom : Component
{
    public Camera cam = null!;
    public float perspectiveZoomSpeed = 0.5f;
    public float minimunZoom = 30f;
    public float maximunZoom = 80f;
    public float groundZ;

    private Vector3 touchStart;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            touchStart = GeWorldPosition(groundZ);
        }
        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            var before = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            var now = Vector2.Distance(t0.Position, t1.Position);
            // Fingers moving apart zoom in, at the same rate per pixel as the pinch camera.
            Zoom((now - before) * perspectiveZoomSpeed);
        }
        else if (Input.GetMouseButton(0))
        {
            var direction = touchStart - GeWorldPosition(groundZ);
            if (Camera.MainOf(World) is { } main)
            {
                main.Transform.Position += direction;
            }
        }
        Zoom(Input.GetAxis(InputState.ScrollAxis) * 20f);
    }

    private void Zoom(float increment)
    {
        if (Camera.MainOf(World) is { } main)
        {
            main.FieldOfView = Math.Clamp(main.FieldOfView - increment, minimunZoom, maximunZoom);
        }
    }

    private Vector3 GeWorldPosition(float z)
    {
        var ray = cam.ScreenPointToRay(new Vector3(Input.MousePosition, 0f));
        var ground = RayPlane.FromNormalAndPoint(Vector3.UnitZ, new Vector3(0f, 0f, z));
        ground.Raycast(ray, out var distance);
        return ray.GetPoint(distance);
    }
}
