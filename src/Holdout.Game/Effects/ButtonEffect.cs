using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Rocks its button between +5 and -5 degrees about its own z, for ever.</summary>
public sealed class ButtonEffect : Component
{
    protected override void Start()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        // -5 degrees taken the short way round from where the button now leans.
        var z = Transform.EulerAngles.Z;
        var to = z + ShortTurn(z, -5f);
        World.Tweens.RotateAxis(SceneObject, TweenAxes.Z, to, 45f)
            .SetSpeedBased()
            .SetLoops(-1, LoopKind.PingPong)
            .SetEase(Ease.Linear);
    }

    private static float ShortTurn(float from, float to)
    {
        var d = MathUtil.Wrap360(to - from);
        return d > 180f ? d - 360f : d;
    }
}
