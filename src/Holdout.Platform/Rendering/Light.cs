namespace Holdout.Platform;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading out at <see cref="Light.Range"/> (a lamp).</summary>
    Point,
}

/// <summary>A light of the scene.</summary>
public sealed class Light : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => World.Rendering.Lights.Remove(this);

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
