using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Blinks its arrow's glow: on for <see cref="firstDelay"/>, off for <see cref="secondDelay"/> game
/// seconds, for as long as the object stays active. Only this arrow's own material blinks.
/// </summary>
public sealed class arrowGlow : Component
{
    public float firstDelay = 1f;
    public float secondDelay = 1f;

    protected override void Start() => StartSequence(glow());

    private IEnumerator<Wait?> glow()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
        {
            yield break;
        }
        var material = renderer.Material;
        material.EnableKeyword(Material.EmissionKeyword);
        yield return Wait.Seconds(firstDelay);
        material.DisableKeyword(Material.EmissionKeyword);
        yield return Wait.Seconds(secondDelay);
        StartSequence(glow());
    }
}
