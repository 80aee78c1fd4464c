namespace Holdout.Platform;

/// <summary>The primitive meshes the host can draw, each fitting a unit cube centred on the origin.</summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Ring,
}

/// <summary>Draws a primitive mesh with the object's transform and a material.</summary>
public sealed class MeshRenderer : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Meshes.Add(this);

    protected internal override void OnDisable() => World.Rendering.Meshes.Remove(this);

    private Material sharedMaterial = new(Color.White);
    private Material? ownMaterial;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>Drawn or not (the object must also be active).</summary>
    public bool Visible { get; set; } = true;

    public bool CastsShadow { get; set; } = true;

    /// <summary>Order among transparent things drawn in the same place; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial.Clone();
        set => ownMaterial = value;
    }

    /// <summary>What is drawn: the own copy if one was made, else the shared material.</summary>
    public Material DrawnMaterial => ownMaterial ?? sharedMaterial;
}
