namespace Holdout.Platform;

/// <summary>
/// What a world holds at one moment, counted by kind: what stays behind when a scene ends shows up
/// here as counts that grow from one visit of a scene to the next.
/// </summary>
public readonly record struct WorldCensus(
    int Objects, int Renderers, int Updaters, int Animators, int Colliders, int Agents, int Sequences, int DelayedCalls, int Tweens, int Voices);

public sealed partial class World
{
    /// <summary>Counts the objects of the running and the kept scenes and every entry of the world's systems.</summary>
    public WorldCensus Census()
    {
        var objects = 0;
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                objects += Subtree(root.Transform);
            }
        }
        var r = Rendering;
        return new WorldCensus(
            objects,
            r.Cameras.Count + r.Lights.Count + r.Meshes.Count + r.Particles.Count + r.Trails.Count + r.Flames.Count,
            UpdateCount + FixedUpdateCount + Lifecycle.LateUpdateCount,
            Animation.ControllerCount,
            Physics.ColliderCount,
            Navigation.AgentCount,
            Sequences.Count,
            DelayedCalls.Count,
            Tweens.Count,
            Audio.Voices.Count);

        static int Subtree(Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                n += Subtree(t.GetChild(i));
            }
            return n;
        }
    }
}
