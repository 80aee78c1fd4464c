using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Spins endlessly about one local axis: a tween to an angle so far off it never seems to arrive.</summary>
public class LoopRotate : Component
{
    public enum rotateType
    {
        xRotate = 0,
        yRotate = 1,
        zRotate = 2,
        xRotateOpposite = 3,
        yRotateOpposite = 4,
        zRotateOpposite = 5,
    }

    public rotateType movement = rotateType.xRotate;

    /// <summary>Degrees per second; must be authored above 0.</summary>
    public float speed;

    protected override void Start() => StartRotation();

    private void StartRotation()
    {
        var (axis, angle) = movement switch
        {
            rotateType.xRotate => (TweenAxes.X, -150000f),
            rotateType.yRotate => (TweenAxes.Y, -150000f),
            rotateType.zRotate => (TweenAxes.Z, -150000f),
            rotateType.xRotateOpposite => (TweenAxes.X, 150000f),
            rotateType.yRotateOpposite => (TweenAxes.Y, 150000f),
            rotateType.zRotateOpposite => (TweenAxes.Z, 150000f),
            _ => (default(TweenAxes), 0f),
        };
        if (axis == default)
        {
            return;
        }
        World.Tweens.To(SceneObject, TweenProperty.LocalEulerAngles, axis, new Vector3(angle), speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.Restart);
    }
}
