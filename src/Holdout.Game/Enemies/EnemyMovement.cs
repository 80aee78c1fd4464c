using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Patrols back and forth along x or z, turned to a fixed heading for each leg.</summary>
public class EnemyMovement : Component
{
    public enum MoveType
    {
        xPositive = 0,
        xNegative = 1,
        zPositive = 2,
        zNegative = 3,
    }

    public MoveType movement = MoveType.xPositive;
    public float speed = 1f;
    public float distance = 10f;

    protected override void Start() => StartMoving();

    private void StartMoving()
    {
        switch (movement)
        {
            case MoveType.xPositive: Leg(TweenAxes.X, +distance, 270f, nameof(MoveBack)); break;
            case MoveType.xNegative: Leg(TweenAxes.X, -distance, 90f, nameof(MoveBack)); break;
            case MoveType.zPositive: Leg(TweenAxes.Z, +distance, 180f, nameof(MoveBack)); break;
            case MoveType.zNegative: Leg(TweenAxes.Z, -distance, 0f, nameof(MoveBack)); break;
        }
    }

    private void MoveBack()
    {
        switch (movement)
        {
            case MoveType.xPositive: Leg(TweenAxes.X, -distance, 90f, nameof(StartMoving)); break;
            case MoveType.xNegative: Leg(TweenAxes.X, +distance, 270f, nameof(StartMoving)); break;
            case MoveType.zPositive: Leg(TweenAxes.Z, -distance, 0f, nameof(StartMoving)); break;
            case MoveType.zNegative: Leg(TweenAxes.Z, +distance, 180f, nameof(StartMoving)); break;
        }
    }

    /// <summary>Faces the leg's heading, then tweens the coordinate from where it is now by <paramref name="delta"/>.</summary>
    private void Leg(TweenAxes axis, float delta, float yaw, string then)
    {
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Measured in the same (local) coordinates the tween drives, so a patrol under a moved
        // parent shuttles about where it stands instead of jumping to the world value.
        var position = Transform.LocalPosition;
        var target = axis == TweenAxes.X ? new Vector3(position.X + delta, 0, 0) : new Vector3(0, 0, position.Z + delta);
        World.Tweens.To(SceneObject, TweenProperty.LocalPosition, axis, target, speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnComplete(SceneObject, then);
    }
}
