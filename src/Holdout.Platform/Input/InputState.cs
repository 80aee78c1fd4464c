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
    private readonly bool[] buttonsNow = new bool[Buttons];
    private readonly bool[] buttonsBefore = new bool[Buttons];
    private readonly bool[] buttonsPending = new bool[Buttons];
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

    /// <summary>No finger and no mouse button is down, or was a frame ago.</summary>
    internal bool RawPointerQuiet
    {
        get
        {
            if (touches.Count > 0)
            {
                return false;
            }
            for (var i = 0; i < Buttons; i++)
            {
                if (buttonsNow[i] || buttonsBefore[i])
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

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            keysPending.Add(key);
        }
        else
        {
            keysPending.Remove(key);
        }
    }

    public void SetMouseButton(int button, bool down)
    {
        if (Valid(button))
        {
            buttonsPending[button] = down;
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

    /// <summary>Takes the pending raw state as this frame's input.</summary>
    internal void BeginFrame()
    {
        keysBefore.Clear();
        keysBefore.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(keysPending);
        Array.Copy(buttonsNow, buttonsBefore, Buttons);
        Array.Copy(buttonsPending, buttonsNow, Buttons);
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
