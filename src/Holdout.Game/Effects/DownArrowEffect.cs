using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Bobs its arrow 0.2 units down and back, for ever.</summary>
public sealed class DownArrowEffect : Component
{
    protected override void Start()
    {
        var p = Transform.Position;
        World.Tweens.Move(SceneObject, new Vector3(p.X, p.Y - 0.2f, 0f), 0.5f)
            .SetLoops(-1, LoopKind.PingPong)
            .SetEase(Ease.OutSine);
    }
}
