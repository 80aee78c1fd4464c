namespace Holdout.Platform;

/// <summary>
/// A named builder of objects. <see cref="World.Instantiate(ObjectTemplate)"/> makes a root named after
/// the template plus "(Clone)", lets the builder add components and children, places it, and only then
/// runs the creation and enable steps of the whole instance.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The tag the builder gives the root, if known ahead (so code can tell kinds apart unbuilt).</summary>
    public string? Tag { get; init; }

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => Name;
}
