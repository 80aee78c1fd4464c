using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Removes its object <see cref="time"/> game seconds after its first frame.</summary>
public sealed class DestroyObject : Component
{
    public float time = 1f;

    protected override void Start() => StartSequence(DestroyLater());

    private IEnumerator<Wait?> DestroyLater()
    {
        yield return Wait.Seconds(time);
        Destroy(SceneObject);
    }
}
