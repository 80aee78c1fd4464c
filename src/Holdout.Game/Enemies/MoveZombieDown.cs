using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Sinks a body two units into the ground, <see cref="time"/> game seconds after its first frame.</summary>
public sealed class MoveZombieDown : Component
{
    public float time = 1f;

    protected override void Start() => StartSequence(Sink());

    private IEnumerator<Wait?> Sink()
    {
        yield return Wait.Seconds(time);
        World.Tweens.MoveLocalY(SceneObject, Transform.LocalPosition.Y - 2f, 2f).SetEase(Ease.Linear);
    }
}
