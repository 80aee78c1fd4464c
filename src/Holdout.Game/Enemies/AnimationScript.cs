/*
 * Two tween legs hand over to each other: each names the other method as its completion callback,
 * so Start only has to launch the first.
 */
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Walks a soldier 15 units along +x and back for ever, with "right_move" set while going +x.</summary>
public class AnimationScript : Component
{
    private AnimationController? anim;

    protected override void Start()
    {
        anim = GetComponent<AnimationController>();
        ChangeRotation();
    }

    private void ChangeRotation()
    {
        anim?.SetBool("right_move", true);
        // Speed-based, so 1f is units per second and the 15-unit leg takes about 15 seconds.
        World.Tweens.MoveX(SceneObject, Transform.Position.X + 15f, 1f).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(SceneObject, nameof(MoveSoldier));
    }

    private void MoveSoldier()
    {
        anim?.SetBool("right_move", false);
        World.Tweens.MoveX(SceneObject, Transform.Position.X - 15f, 1f).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(SceneObject, nameof(ChangeRotation));
    }
}
