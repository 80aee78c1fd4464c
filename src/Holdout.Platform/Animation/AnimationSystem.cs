namespace Holdout.Platform;

/// <summary>
/// Runs every enabled animation controller (transitions, pose, IK pass, limb IK) and clip animation,
/// in the order they were enabled, after the frame's sequences and delayed calls.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController> controllers = [];
    private readonly List<ClipAnimation> clips = [];
    private readonly List<AnimationController> controllerBuffer = [];
    private readonly List<ClipAnimation> clipBuffer = [];

    internal AnimationSystem()
    {
    }

    public int ControllerCount => controllers.Count;

    internal void Add(AnimationController c)
    {
        if (!controllers.Contains(c))
        {
            controllers.Add(c);
        }
    }

    internal void Remove(AnimationController c) => controllers.Remove(c);

    internal void Add(ClipAnimation c)
    {
        if (!clips.Contains(c))
        {
            clips.Add(c);
        }
    }

    internal void Remove(ClipAnimation c) => clips.Remove(c);

    protected internal override void Animate(float dt)
    {
        // From a copy: an IK step may switch controllers on or off.
        if (controllers.Count > 0)
        {
            controllerBuffer.Clear();
            controllerBuffer.AddRange(controllers);
            foreach (var c in controllerBuffer)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                c.Animate(dt);
                c.RunIkPass();
            }
        }
        if (clips.Count > 0)
        {
            clipBuffer.Clear();
            clipBuffer.AddRange(clips);
            foreach (var c in clipBuffer)
            {
                if (c.IsActiveAndEnabled)
                {
                    c.Animate(dt);
                }
            }
        }
    }
}
