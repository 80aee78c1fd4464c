using System.Numerics;

namespace Holdout.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player does this frame. A source (the desktop host, or a test script) writes the raw state
/// between frames; the world takes it at the start of each frame and works out presses and releases.
/// Screen positions are pixels from the bottom-left corner of the window, y up.
/// </summary>
public sealed class InputState
{
    public const string ScrollAxis = "Mouse ScrollWheel";
    private const int Buttons = 3;

    private readonly HashSet<Key> keysNow = [];
    private readonly HashSet<Key> keysBefore = [];
    private readonly HashSet<Key> keysPending = [];
    // Presses and releases not yet shown, oldest first: each frame shows at most one change per key
    // or button, so a press and release that both came between two frames still click once.
    private readonly Dictionary<Key, Queue<bool>> keyChanges = [];
    private readonly bool[] buttonsNow = new bool[Buttons];
    private readonly bool[] buttonsBefore = new bool[Buttons];
    private readonly bool[] buttonsPending = new bool[Buttons];
    private readonly Queue<bool>[] buttonChanges = [new(), new(), new()];
    private readonly List<Touch> touches = [];
    private readonly List<Touch> touchesPending = [];
    private Vector2 mousePending;
    private float scrollPending;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool MousePresent { get; set; } = true;

    /// <summary>
    /// Whether the mouse rests over the window between presses, so what lies under it can change as the
    /// interface does. A player's hand does; taps from a headless player only land where they click.
    /// </summary>
    public bool PointerRests { get; set; } = true;

    private bool blocked;

    /// <summary>
    /// Whether the game sees no input: set by a source or a test, and true besides while a full-screen
    /// ad holds the player's input (see <see cref="AdService"/>).
    /// </summary>
    public bool Blocked
    {
        get => blocked || OverlayHolds;
        set => blocked = value;
    }

    /// <summary>Set by the ad service while its full-screen ad (or the press that closed it) takes the input.</summary>
    internal bool OverlayHolds { get; set; }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public bool GetKey(Key key) => !Blocked && keysNow.Contains(key);
    public bool GetKeyDown(Key key) => !Blocked && keysNow.Contains(key) && !keysBefore.Contains(key);

    /// <summary>Whether some key went down this frame (lets per-frame key handling stop early).</summary>
    public bool AnyKeyDown { get => !Blocked && field; private set; }
    public bool GetKeyUp(Key key) => !Blocked && !keysNow.Contains(key) && keysBefore.Contains(key);

    public bool GetMouseButton(int button) => !Blocked && Valid(button) && buttonsNow[button];
    public bool GetMouseButtonDown(int button) => !Blocked && Valid(button) && buttonsNow[button] && !buttonsBefore[button];
    public bool GetMouseButtonUp(int button) => !Blocked && Valid(button) && !buttonsNow[button] && buttonsBefore[button];

    /// <summary>The named axis; "Mouse ScrollWheel" is wheel notches this frame (one notch 0.1), else 0.</summary>
    public float GetAxis(string name) => !Blocked && name == ScrollAxis ? ScrollDelta : 0f;

    private static bool Valid(int b) => b is >= 0 and < Buttons;

    /// <summary>The pointer as an overlay sees it, blocked or not: finger 0 when one is down, else the mouse's left button.</summary>
    internal void RawPointer(out Vector2 point, out bool down, out bool up)
    {
        if (touches.Count > 0)
        {
            var t = touches[0];
            point = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return;
        }
        point = MousePosition;
        down = buttonsNow[0] && !buttonsBefore[0];
        up = !buttonsNow[0] && buttonsBefore[0];
    }

    /// <summary>No finger and no mouse button is held this frame (one may have been let go).</summary>
    internal bool RawPointerLetGo
    {
        get
        {
            foreach (var t in touches)
            {
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    return false;
                }
            }
            for (var i = 0; i < Buttons; i++)
            {
                if (buttonsNow[i])
                {
                    return false;
                }
            }
            return true;
        }
    }

    // ---- written by the input source between frames ----
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The key is down (or up) from now on; a change since the last call is shown in a frame of its own.</summary>
    public void SetKey(Key key, bool down)
    {
        if (keysPending.Contains(key) == down)
        {
            return;
        }
        if (down)
        {
            keysPending.Add(key);
        }
        else
        {
            keysPending.Remove(key);
        }
        if (!keyChanges.TryGetValue(key, out var changes))
        {
            keyChanges[key] = changes = new Queue<bool>();
        }
        changes.Enqueue(down);
    }

    /// <summary>A key pressed and let go again since the last frame: it shows down for a frame, then up.</summary>
    public void TapKey(Key key)
    {
        if (keysPending.Contains(key))
        {
            return;
        }
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>The button is down (or up) from now on; a change since the last call is shown in a frame of its own.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (Valid(button) && buttonsPending[button] != down)
        {
            buttonsPending[button] = down;
            buttonChanges[button].Enqueue(down);
        }
    }

    /// <summary>A click that came and went since the last frame: the button shows down for a frame, then up.</summary>
    public void ClickMouseButton(int button)
    {
        if (Valid(button) && !buttonsPending[button])
        {
            SetMouseButton(button, true);
            SetMouseButton(button, false);
        }
    }

    public void SetMousePosition(Vector2 position) => mousePending = position;

    /// <summary>Adds wheel movement in axis units (a notch is 0.1).</summary>
    public void AddScroll(float amount) => scrollPending += amount;

    public void SetTouches(IEnumerable<Touch> now)
    {
        touchesPending.Clear();
        touchesPending.AddRange(now);
    }

    /// <summary>The raw state handed over for the coming frame, as a recording keeps it.</summary>
    public InputFrame CapturePending()
    {
        // What the frame will show: the oldest change not yet shown, else the state as it stands.
        var buttons = 0;
        for (var i = 0; i < Buttons; i++)
        {
            var down = buttonChanges[i].TryPeek(out var next) ? next : buttonsNow[i];
            buttons |= down ? 1 << i : 0;
        }
        var shown = new HashSet<Key>(keysNow);
        foreach (var (key, changes) in keyChanges)
        {
            if (changes.TryPeek(out var next))
            {
                if (next)
                {
                    shown.Add(key);
                }
                else
                {
                    shown.Remove(key);
                }
            }
        }
        var keys = shown.ToArray();
        Array.Sort(keys);
        return new InputFrame(ScreenWidth, ScreenHeight, mousePending, buttons, scrollPending, keys, touchesPending.ToArray());
    }

    /// <summary>Hands over a recorded frame's raw state in place of whatever the source wrote.</summary>
    public void RestorePending(InputFrame frame)
    {
        SetScreenSize(frame.ScreenWidth, frame.ScreenHeight);
        mousePending = frame.Mouse;
        // The recorded frame replaces whatever the source queued: exactly its state is shown next.
        for (var i = 0; i < Buttons; i++)
        {
            buttonsPending[i] = frame.Button(i);
            buttonChanges[i].Clear();
            if (buttonsNow[i] != frame.Button(i))
            {
                buttonChanges[i].Enqueue(frame.Button(i));
            }
        }
        scrollPending = frame.Scroll;
        keysPending.Clear();
        keysPending.UnionWith(frame.Keys);
        foreach (var changes in keyChanges.Values)
        {
            changes.Clear();
        }
        foreach (var key in keysNow.Union(frame.Keys).ToArray())
        {
            var down = keysPending.Contains(key);
            if (keysNow.Contains(key) != down)
            {
                if (!keyChanges.TryGetValue(key, out var changes))
                {
                    keyChanges[key] = changes = new Queue<bool>();
                }
                changes.Enqueue(down);
            }
        }
        touchesPending.Clear();
        touchesPending.AddRange(frame.Touches);
    }

    /// <summary>Takes the pending raw state as this frame's input.</summary>
    internal void BeginFrame()
    {
        keysBefore.Clear();
        keysBefore.UnionWith(keysNow);
        AnyKeyDown = false;
        foreach (var (key, changes) in keyChanges)
        {
            if (changes.TryDequeue(out var down))
            {
                if (down)
                {
                    AnyKeyDown |= keysNow.Add(key);
                }
                else
                {
                    keysNow.Remove(key);
                }
            }
        }
        Array.Copy(buttonsNow, buttonsBefore, Buttons);
        for (var b = 0; b < Buttons; b++)
        {
            if (buttonChanges[b].TryDequeue(out var down))
            {
                buttonsNow[b] = down;
            }
        }
        MouseDelta = mousePending - MousePosition;
        MousePosition = mousePending;
        ScrollDelta = scrollPending;
        scrollPending = 0f;
        touches.Clear();
        touches.AddRange(touchesPending);
        // Ended fingers show once; a source keeps reporting held fingers itself.
        touchesPending.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < touchesPending.Count; i++)
        {
            var t = touchesPending[i];
            touchesPending[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }
}
