using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Switches its light on for half a game second and off for half, for as long as the blinker is active.</summary>
public sealed class BlinkEffect : Component
{
    public SceneObject? lightObject;

    protected override void Start() => StartSequence(blinkEffect());

    private IEnumerator<Wait?> blinkEffect()
    {
        lightObject?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        lightObject?.SetActive(false);
        yield return Wait.Seconds(0.5f);
        StartSequence(blinkEffect());
    }
}
