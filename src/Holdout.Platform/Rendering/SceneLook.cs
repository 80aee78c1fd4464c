namespace Holdout.Platform;

/// <summary>
/// The light and air of the scene this component is in. It travels with its scene, so a scene
/// built in the background does not change the look of the one still showing; without one the
/// renderer falls back to <see cref="World.Environment"/>.
/// </summary>
public sealed class SceneLook : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Looks.Add(this);

    protected internal override void OnDisable() => World.Rendering.Looks.Remove(this);

    public RenderEnvironment Look { get; set; } = RenderEnvironment.DayLook();

    /// <summary>The look of the running scene: its first active scene look, else the world's.</summary>
    public static RenderEnvironment Of(World world)
    {
        // With no look enabled anywhere there is none to find: the scene's roots (a crowd is
        // thousands) are not walked every frame for it.
        if (world.Rendering.Looks.Count == 0)
        {
            return world.Environment;
        }
        foreach (var root in world.Scenes.Active.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<SceneLook>() is { IsActiveAndEnabled: true } look)
            {
                return look.Look;
            }
        }
        return world.Environment;
    }
}
