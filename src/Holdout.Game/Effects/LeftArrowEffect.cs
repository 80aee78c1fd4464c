using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Bobs its arrow 0.2 units to the right and back, for ever: an arrow pointing left nudges that way on the return.</summary>
public sealed class LeftArrowEffect : Component
{
    protected override void Start()
    {
        var p = Transform.Position;
        World.Tweens.Move(SceneObject, new Vector3(p.X + 0.2f, p.Y, 0f), 0.5f)
            .SetLoops(-1, LoopKind.PingPong)
            .SetEase(Ease.OutSine);
    }
}
