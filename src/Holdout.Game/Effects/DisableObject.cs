using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Switches its object off <see cref="time"/> game seconds after its first frame, once: the sequence
/// ends if the object is switched off earlier and does not start again when it comes back.
/// </summary>
public sealed class DisableObject : Component
{
    public float time = 1f;

    protected override void Start() => StartSequence(DisableLater());

    private IEnumerator<Wait?> DisableLater()
    {
        yield return Wait.Seconds(time);
        SceneObject.SetActive(false);
    }
}
