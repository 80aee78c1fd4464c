namespace Holdout.Platform;

/// <summary>
/// Runs every enabled animation controller (transitions, pose, IK pass, limb IK) and clip animation,
/// in the order they were enabled, after the frame's sequences and delayed calls.
/// States, their clocks and transitions run every frame for everyone. Posing is what may be thinned:
/// with <see cref="Posing"/> off (headless play, where nobody sees a body) and, in a crowd, for
/// characters that look small from the main camera; never for a controller marked
/// <see cref="AnimationController.AlwaysPose"/>, whose pose places something the game reads.
/// With posing off such a controller poses, from its clips, only the bones that carry something
/// (and those above them), and runs no IK pass: limb IK bends arms and legs, which nothing that
/// decides the game reads.
/// In a big crowd, where the machine has threads to spare, bodies whose IK pass runs nothing of their
/// own are posed (and, between poses, worked out where they now stand) after the others on worker
/// threads: each touches only its own bones, so the result is the same as one by one; their pose
/// samplers must write only the pose they are given.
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

    /// <summary>Characters are posed (and their limbs bent by IK); off, only those that must be are.</summary>
    public bool Posing { get; set; } = true;

    /// <summary>
    /// Animated characters (controllers and clip animations) from which on the field counts as a crowd,
    /// where small characters pose every second or third frame (staggered, so the work spreads over frames).
    /// </summary>
    public int CrowdSize { get; set; } = 32;

    /// <summary>Share of the view's height below which a character in a crowd poses every second frame; at half of it, every third.</summary>
    public float SmallOnScreen { get; set; } = 0.12f;

    /// <summary>Poses run in the last frame (tests and benchmarks read it).</summary>
    public int PosesLastFrame { get; private set; }

    private long frames;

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
        frames++;
        PosesLastFrame = 0;
        var crowd = Posing && controllers.Count + clips.Count >= CrowdSize && controllers.Count + clips.Count > 0
            ? Camera.MainOf(controllers.Count > 0 ? controllers[0].World : clips[0].World)
            : null;
        // From a copy: an IK step may switch controllers on or off.
        if (controllers.Count > 0)
        {
            controllerBuffer.Clear();
            controllerBuffer.AddRange(controllers);
            aside.Clear();
            // One by one the bodies are posed best in a single pass, each while it is at hand.
            var spread = crowd is not null && controllerBuffer.Count >= ParallelFrom && crowd.World.Quality.CrowdWorkers;
            for (var i = 0; i < controllerBuffer.Count; i++)
            {
                var c = controllerBuffer[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                var pose = c.AlwaysPose || (Posing && (crowd is null || PosesThisFrame(c, i, crowd)));
                if (spread && !c.AlwaysPose && c.Rig is not null && !c.HasIkWork())
                {
                    // A crowd body whose IK pass bends nothing touches only its own bones: it is posed
                    // (or, between poses, only worked out where it now stands) on the workers after this loop.
                    c.Advance(dt);
                    aside.Add((c, pose));
                    PosesLastFrame += pose ? 1 : 0;
                    continue;
                }
                c.Animate(dt, pose, whole: Posing);
                if (pose)
                {
                    PosesLastFrame++;
                    // Bending limbs to their goals only shows: unseen, a body marked to pose keeps the
                    // pose of its clips, which places what it carries (limb IK moves arms and legs alone).
                    if (Posing)
                    {
                        c.RunIkPass();
                        // The pose worked the body out; what IK bent since is worked out while still at hand.
                        c.Rig?.RefreshBody();
                    }
                }
            }
            if (aside.Count > 0)
            {
                PoseAside();
            }
        }
        if (clips.Count > 0)
        {
            clipBuffer.Clear();
            clipBuffer.AddRange(clips);
            for (var i = 0; i < clipBuffer.Count; i++)
            {
                var c = clipBuffer[i];
                if (c.IsActiveAndEnabled)
                {
                    c.Animate(dt, Posing && (crowd is null || PosesThisFrame(c, controllerBuffer.Count + i, crowd)));
                }
            }
        }
    }

    /// <summary>Crowd bodies posed or worked out apart from the rest of the frame: each touches only its own bones.</summary>
    private readonly List<(AnimationController Controller, bool Pose)> aside = [];

    /// <summary>
    /// From this many bodies on, they are posed on worker threads where the machine has them to spare
    /// (<see cref="QualitySettings.CrowdWorkers"/>); each works only on its own bones, so the result is the same.
    /// </summary>
    internal int ParallelFrom { get; set; } = 48;

    private void PoseAside()
    {
        for (var i = 0; i < aside.Count; i++)
        {
            var rig = aside[i].Controller.Rig!;
            rig.GatherBody();
            // What carries the body may carry others too (a boat): it is worked out here, once, so
            // that posing the bodies only reads it.
            _ = rig.Model.Transform.Rotation;
        }
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var chunk = Math.Max(8, aside.Count / (Environment.ProcessorCount * 2));
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, aside.Count, chunk), range =>
        {
            try
            {
                for (var i = range.Item1; i < range.Item2; i++)
                {
                    PoseAside(aside[i]);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null);
            }
        });
        // A failing pose fails the frame as it would have done on the main thread.
        failure?.Throw();
    }

    private static void PoseAside((AnimationController Controller, bool Pose) item)
    {
        var (c, pose) = item;
        if (pose)
        {
            c.PoseNow();
            c.RunIkPass();
        }
        // Between poses the body still moved with its root: worked out here, not while drawing.
        c.Rig!.RefreshBody();
    }

    /// <summary>Whether a character of a crowd poses in this frame: every frame when it looks big enough, else every second or third.</summary>
    private bool PosesThisFrame(Component c, int place, Camera cam)
    {
        var every = PoseInterval(cam, c.Transform.Position);
        return every == 1 || (frames + place) % every == 0;
    }

    /// <summary>How often (in frames) a character standing at <paramref name="at"/> poses, by the share of the view a body's height takes there.</summary>
    internal int PoseInterval(Camera cam, System.Numerics.Vector3 at)
    {
        const float BodyHeight = 1.8f;
        float viewHeight;
        if (cam.Orthographic)
        {
            viewHeight = 2f * cam.OrthographicSize;
        }
        else
        {
            var depth = System.Numerics.Vector3.Dot(at - cam.Transform.Position, cam.Transform.Forward);
            if (depth <= cam.NearClip)
            {
                // Behind the camera: not seen at all.
                return 3;
            }
            viewHeight = 2f * depth * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        }
        var share = BodyHeight / MathF.Max(viewHeight, 1e-3f);
        return share >= SmallOnScreen ? 1 : share >= SmallOnScreen * 0.5f ? 2 : 3;
    }
}
