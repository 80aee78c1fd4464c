using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Plays the player's part in a test: fingers, the mouse and keys are set between frames and each
/// <see cref="Step"/> hands them to the world as one frame's input. Fingers get their phases right by
/// themselves (began, moved or stationary, ended once), as a touch screen reports them.
/// </summary>
public sealed class ScriptedInput
{
    private readonly World world;
    private readonly Dictionary<int, (Vector2 Position, Vector2 Last, bool New, bool Lifted)> fingers = [];
    private readonly List<int> ids = [];
    private readonly List<Touch> touchList = [];
    private Vector2 mouse;
    private bool primaryDown;

    public ScriptedInput(World world, int width = 1280, int height = 720)
    {
        this.world = world;
        world.Input.SetScreenSize(width, height);
    }

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>
    /// When set, <see cref="Step"/> hands each frame's pointer (where the mouse is, whether its primary
    /// button is down) to this instead of stepping the world: a host that steps the world itself (the
    /// window) plays the frames out one by one. Fingers, keys and the wheel are not handed on.
    /// </summary>
    public Action<Vector2, bool>? FrameSink { get; set; }

    public InputState State => world.Input;

    // ---- fingers ----
    public ScriptedInput Down(int finger, Vector2 at)
    {
        fingers[finger] = (at, at, true, false);
        return this;
    }

    public ScriptedInput Move(int finger, Vector2 to)
    {
        if (fingers.TryGetValue(finger, out var f))
        {
            fingers[finger] = f with { Position = to };
        }
        return this;
    }

    public ScriptedInput Up(int finger)
    {
        if (fingers.TryGetValue(finger, out var f))
        {
            fingers[finger] = f with { Lifted = true };
        }
        return this;
    }

    // ---- mouse and keys ----
    public ScriptedInput MouseAt(Vector2 at)
    {
        mouse = at;
        world.Input.SetMousePosition(at);
        return this;
    }

    public ScriptedInput MouseButton(int button, bool down)
    {
        if (button == 0)
        {
            primaryDown = down;
        }
        world.Input.SetMouseButton(button, down);
        return this;
    }

    /// <summary>Wheel notches (forward positive), 0.1 of the axis each.</summary>
    public ScriptedInput Wheel(float notches)
    {
        world.Input.AddScroll(notches * 0.1f);
        return this;
    }

    public ScriptedInput Key(Key key, bool down)
    {
        world.Input.SetKey(key, down);
        return this;
    }

    /// <summary>Runs one frame with the input as set.</summary>
    public void Step()
    {
        if (FrameSink is { } sink)
        {
            sink(mouse, primaryDown);
            return;
        }
        // Fingers by id; counted loops, as this runs every frame of every headless play.
        ids.Clear();
        ids.AddRange(fingers.Keys);
        ids.Sort();
        touchList.Clear();
        foreach (var id in ids)
        {
            var f = fingers[id];
            var phase = f.Lifted ? TouchPhase.Ended : f.New ? TouchPhase.Began : f.Position != f.Last ? TouchPhase.Moved : TouchPhase.Stationary;
            touchList.Add(new Touch(id, f.Position, f.New ? Vector2.Zero : f.Position - f.Last, phase));
        }
        world.Input.SetTouches(touchList);
        foreach (var id in ids)
        {
            var f = fingers[id];
            if (f.Lifted)
            {
                fingers.Remove(id);
            }
            else
            {
                fingers[id] = f with { Last = f.Position, New = false };
            }
        }
        world.Step(FrameSeconds);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    // ---- whole gestures ----

    /// <summary>A finger down and up again on the next frame.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Down(finger, at).Step();
        Up(finger).Step();
    }

    /// <summary>A mouse click: pressed for one frame, released on the next.</summary>
    public void Click(Vector2 at)
    {
        MouseAt(at).MouseButton(0, true).Step();
        MouseButton(0, false).Step();
    }

    /// <summary>One finger from a point to another over some frames, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int finger = 0)
    {
        Down(finger, from).Step();
        for (var i = 1; i <= frames; i++)
        {
            Move(finger, Vector2.Lerp(from, to, i / (float)frames)).Step();
        }
        Up(finger).Step();
    }

    /// <summary>Two fingers about a centre, their distance going from one value to another.</summary>
    public void Pinch(Vector2 center, float fromDistance, float toDistance, int frames = 10)
    {
        var half = new Vector2(0.5f, 0f);
        Down(0, center - half * fromDistance).Down(1, center + half * fromDistance).Step();
        for (var i = 1; i <= frames; i++)
        {
            var d = fromDistance + (toDistance - fromDistance) * i / frames;
            Move(0, center - half * d).Move(1, center + half * d).Step();
        }
        Up(0).Up(1).Step();
    }
}
