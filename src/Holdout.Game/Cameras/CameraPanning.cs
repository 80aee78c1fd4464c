/*
 * Turns touches or the mouse into camera movement, with the handler chosen anew each frame. Both
 * handlers end in PanCamera and ZoomCamera, which keep the position and field of view within the
 * public limits. Panning works on differences: a press stores lastPanPosition, and each later move
 * is measured from it and then replaces it.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Cameras;

/// <summary>
/// Pans the level camera over the ground inside a fixed rectangle (one finger or the left mouse
/// button) and zooms it by field of view (two fingers or the wheel). The height never changes.
/// </summary>
public class CameraPanning : Component
{
    private static readonly float PanSpeed = 20f;
    private static readonly float ZoomSpeedTouch = 0.1f;
    private static readonly float ZoomSpeedMouse = 10f;

    /// <summary>
    /// Smallest and largest field of view in degrees. Each lower limit here must not exceed its
    /// upper one, or Math.Clamp throws.
    /// </summary>
    public float zoomIn = 30f;
    public float zoomOut = 70f;
    public float minimunX = -12f;
    public float maximumX = 3f;
    public float minimunZ = 20f;
    public float maximumZ = 29f;

    private Camera cam = null!;
    private Vector3 lastPanPosition;
    private int panFingerId;
    private bool wasZoomingLastFrame;
    /// <summary>
    /// Read only while wasZoomingLastFrame is true; the first frame of a pinch fills it, so the
    /// empty start value is never indexed.
    /// </summary>
    private Vector2[] lastZoomPositions = [];

    protected override void OnCreate() => cam = GetComponent<Camera>()!;

    protected override void Update()
    {
        if (App.IsTouchSupported && !App.IsWebBuild)
        {
            HandleTouch();
        }
        else
        {
            HandleMouse();
        }
    }

    private void HandleTouch()
    {
        if (Input.TouchCount == 2)
        {
            var p0 = Input.GetTouch(0).Position;
            var p1 = Input.GetTouch(1).Position;
            // The first frame of a pinch only records the fingers, as there is no earlier distance
            // to compare. After that, fingers 20 pixels farther apart narrow the view by 2
            // degrees.
            if (wasZoomingLastFrame)
            {
                var newDistance = Vector2.Distance(p0, p1);
                var oldDistance = Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
                ZoomCamera(newDistance - oldDistance, ZoomSpeedTouch);
            }
            else
            {
                wasZoomingLastFrame = true;
            }
            lastZoomPositions = [p0, p1];
            return;
        }
        wasZoomingLastFrame = false;
        if (Input.TouchCount != 1)
        {
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastPanPosition = new Vector3(touch.Position, 0f);
            panFingerId = touch.FingerId;
        }
        else if (touch.FingerId == panFingerId && touch.Phase == TouchPhase.Moved)
        {
            PanCamera(new Vector3(touch.Position, 0f));
        }
    }

    private void HandleMouse()
    {
        var mouse = new Vector3(Input.MousePosition, 0f);
        if (Input.GetMouseButtonDown(0))
        {
            // The press only stores the start; without it the drag would begin with a jump from
            // where the previous one ended.
            lastPanPosition = mouse;
        }
        else if (Input.GetMouseButton(0))
        {
            PanCamera(mouse);
        }
        ZoomCamera(Input.GetAxis(InputState.ScrollAxis), ZoomSpeedMouse);
    }

    private void PanCamera(Vector3 newPanPosition)
    {
        // Old minus new, so the camera moves against the drag and the ground follows the pointer.
        // A drag of a quarter of the screen width to the right gives -0.25, which is 5 units
        // towards negative X. Vertical drags move along Z.
        var offset = cam.ScreenToViewportPoint(lastPanPosition - newPanPosition);
        Transform.TranslateWorld(new Vector3(offset.X * PanSpeed, 0f, offset.Y * PanSpeed));
        var pos = Transform.Position;
        pos.X = Math.Clamp(pos.X, minimunX, maximumX);
        pos.Z = Math.Clamp(pos.Z, minimunZ, maximumZ);
        Transform.Position = pos;
        // Stored even when the clamp stopped the camera, so dragging back moves it at once.
        lastPanPosition = newPanPosition;
    }

    private void ZoomCamera(float offset, float speed)
    {
        if (offset == 0f)
        {
            return;
        }
        cam.FieldOfView = Math.Clamp(cam.FieldOfView - offset * speed, zoomIn, zoomOut);
    }
}
