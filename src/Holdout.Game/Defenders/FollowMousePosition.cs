using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>Turns its object towards the ground point under a held pointer.</summary>
public sealed class FollowMousePosition : Component
{
    private Vector3 targetPosition;
    private Vector3 lookAtTarget;
    private Quaternion playerRot;
    private readonly float rotspeed = 5f;
    private bool aimed;

    protected override void Update()
    {
        if (Input.GetMouseButton(0) && Camera.MainOf(World) is { } cam
            && Physics.Raycast(cam.ScreenPointToRay(new Vector3(Input.MousePosition, 0f)), out var hit, 1000f))
        {
            targetPosition = hit.Point;
            // Level with the object: it turns about the vertical only.
            lookAtTarget = new Vector3(targetPosition.X - Transform.Position.X, 0f, targetPosition.Z - Transform.Position.Z);
            if (lookAtTarget.LengthSquared() > 1e-8f)
            {
                playerRot = MathUtil.LookRotation(lookAtTarget, Vector3.UnitY);
                aimed = true;
            }
        }
        // Before the first aim there is nothing to turn towards.
        if (aimed)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, playerRot, Math.Clamp(rotspeed * Time.Delta, 0f, 1f));
        }
    }
}
