/*
 * Shifts its object against the first finger's movement, by each frame's touch delta times speed,
 * then clamps the world position.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Cameras;

/// <summary>Moves its object with a one-finger drag, kept inside a fixed box.</summary>
public class ClickDragCamera : Component
{
    public float speed = 1f;

    protected override void Update()
    {
        if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Moved)
        {
            return;
        }
        var delta = Input.GetTouch(0).DeltaPosition;
        Transform.Translate(new Vector3(-delta.X * speed, -delta.Y * speed, 0f));
        var pos = Transform.Position;
        // Both Z limits are equal, so each drag leaves Z at 30.4.
        Transform.Position = new Vector3(Math.Clamp(pos.X, -12f, 3f), Math.Clamp(pos.Y, 20f, 29f), Math.Clamp(pos.Z, 30.4f, 30.4f));
    }
}
