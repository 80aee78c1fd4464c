namespace Holdout.Platform;

/// <summary>
/// The light and air of the scene this component is in. It travels with its scene, so a scene
/// built in the background does not change the look of the one still showing; without one the
/// renderer falls back to <see cref="World.Environment"/>.
/// </summary>
public sealed class SceneLook : Component
{
    public RenderEnvironment Look { get; set; } = RenderEnvironment.DayLook();

    /// <summary>The look of the running scene: its first active scene look, else the world's.</summary>
    public static RenderEnvironment Of(World world)
    {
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
