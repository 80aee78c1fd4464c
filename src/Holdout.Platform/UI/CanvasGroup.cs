namespace Holdout.Platform;

/// <summary>
/// Fades and gates a part of a canvas: its alpha multiplies every graphic below it; with blocking
/// off the pointer goes through them; with interactable off their buttons do not react.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Groups above this one are not applied below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
