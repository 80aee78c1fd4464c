using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Breathes its arrow's width between its own and 98 per cent, for ever.</summary>
public sealed class ArrowEffect : Component
{
    protected override void Start() =>
        World.Tweens.ScaleX(SceneObject, 0.98f, 0.1f)
            .SetSpeedBased()
            .SetLoops(-1, LoopKind.PingPong)
            .SetEase(Ease.Linear);
}
