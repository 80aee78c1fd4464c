/*
 * Compares the finger distance of this frame with that of the previous one and widens or narrows
 * the view by the difference. The wheel goes through Zoom, which works on the field of view.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Cameras;

/// <summary>Zooms its own camera with two fingers or the wheel, perspective or orthographic.</summary>
public class PinchZoom : Component
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.5f;
    public float minimunZoom = 30f;
    public float maximunZoom = 80f;

    private Camera _camera = null!;

    protected override void Start() => _camera = GetComponent<Camera>()!;

    protected override void Update()
    {
        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            // Position less delta is where each finger was a frame ago, so no state is kept
            // between frames.
            var before = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            var now = Vector2.Distance(t0.Position, t1.Position);
            // Positive when the fingers close: from 200 to 180 pixels gives 20, which widens a
            // perspective view by 10 degrees.
            var d = before - now;
            if (_camera.Orthographic)
            {
                _camera.OrthographicSize = MathF.Max(_camera.OrthographicSize + d * orthoZoomSpeed, 0.1f);
            }
            else
            {
                _camera.FieldOfView = Math.Clamp(_camera.FieldOfView + d * perspectiveZoomSpeed, minimunZoom, maximunZoom);
            }
        }
        Zoom(Input.GetAxis(InputState.ScrollAxis) * 20f);
    }

    private void Zoom(float increment) =>
        _camera.FieldOfView = Math.Clamp(_camera.FieldOfView - increment, minimunZoom, maximunZoom);
}
