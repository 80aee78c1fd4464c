using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Pulses its button to 110 per cent and back with a springy overshoot, for ever.</summary>
public sealed class ScaleBtnEffect : Component
{
    protected override void Start() =>
        World.Tweens.ScaleAxes(SceneObject, TweenAxes.X | TweenAxes.Y, new Vector3(1.1f, 1.1f, 0f), 0.5f)
            .SetLoops(-1, LoopKind.PingPong)
            .SetEase(Ease.OutElastic);
}
