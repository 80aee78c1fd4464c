using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Tilts 5° about its own z once, then spins fast about the world's vertical for ever.</summary>
public class Rotation : Component
{
    protected override void Start()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        World.Tweens.RotateAxis(SceneObject, TweenAxes.Y, -1080f, 0.8f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.Restart);
    }
}
