namespace Holdout.Platform;

/// <summary>
/// Fades and gates a part of a canvas: its alpha multiplies every graphic below it; with blocking
/// off the pointer goes through them; with interactable off their buttons do not react.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    private bool blocksRaycasts = true;
    private bool interactable = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            var a = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (a != alpha)
            {
                alpha = a;
                UiSystem.LayoutChanged(this);
            }
        }
    }

    public bool BlocksRaycasts { get => blocksRaycasts; set => Set(ref blocksRaycasts, value); }
    public bool Interactable { get => interactable; set => Set(ref interactable, value); }

    /// <summary>Groups above this one are not applied below it.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => Set(ref ignoreParentGroups, value); }

    private void Set(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            UiSystem.LayoutChanged(this);
        }
    }

    protected internal override void OnEnable() => UiSystem.Joined(this);

    protected internal override void OnDisable() => UiSystem.LayoutChanged(this);
}
