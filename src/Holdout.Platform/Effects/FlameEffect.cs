namespace Holdout.Platform;

/// <summary>
/// A flame jet along the object's forward axis. Setting <see cref="Visible"/> fades it in or out; the
/// jet reaches <see cref="TravelDistance"/> at full strength. Drawn by the host.
/// </summary>
public sealed class FlameEffect : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    public bool Visible { get; set; } = true;

    /// <summary>Seconds of game time to go from nothing to full strength.</summary>
    public float FadeInTime { get; set; } = 0.25f;

    /// <summary>Seconds of game time to go from full strength to nothing.</summary>
    public float FadeOutTime { get; set; } = 1f;

    /// <summary>Length of the jet in world units at full strength.</summary>
    public float TravelDistance { get; set; } = 6f;

    /// <summary>Layers the beam tests against.</summary>
    public int LayerMask { get; set; } = -1;

    public Color InnerColor { get; set; } = new(1f, 0.9f, 0.4f);
    public Color OuterColor { get; set; } = new(1f, 0.35f, 0.05f);

    /// <summary>0 (out) to 1 (full strength), following <see cref="Visible"/>.</summary>
    public float Strength { get; private set; }

    protected internal override void OnEnable()
    {
        Strength = 0f;
        World.Rendering.Flames.Add(this);
    }

    protected internal override void OnDisable() => World.Rendering.Flames.Remove(this);

    protected internal override void Update() => Advance(Time.Delta);

    public void Advance(float dt)
    {
        if (Visible)
        {
            Strength = FadeInTime <= 0f ? 1f : MathF.Min(1f, Strength + dt / FadeInTime);
        }
        else
        {
            Strength = FadeOutTime <= 0f ? 0f : MathF.Max(0f, Strength - dt / FadeOutTime);
        }
    }
}
