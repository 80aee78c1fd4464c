using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Feeds the world's input from the window each frame: the window size, the mouse (turned to
/// bottom-left, y up), its buttons and wheel, the keys the game knows, and real touches.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    internal static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] ButtonMap = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly Dictionary<int, Vector2> lastTouches = [];
    private readonly List<Touch> touches = [];
    private readonly Dictionary<KeyboardKey, Key> keysByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly RawButtons raw = new();
    // Presses the window reported (or that were made up for it), and whether a shortfall against the
    // raw count was already there a frame ago, per button.
    private readonly long[] seenPresses = new long[3];
    private readonly bool[] shortBefore = new bool[3];
    private readonly HashSet<int> seen = [];
    private readonly List<int> gone = [];

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None)
            {
                continue;
            }
            var name = k.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
            {
                map.Add((k, KeyboardKey.Zero + (name[^1] - '0')));
            }
            else if (Enum.TryParse<KeyboardKey>(name, out var rk))
            {
                map.Add((k, rk));
            }
        }
        return map.ToArray();
    }

    public void Poll(InputState input)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.SetScreenSize(w, h);
        var m = Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(m.X, h - m.Y));
        PollButtons(input);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel * 0.1f);
        }
        // The window queues every key press: one pressed and let go within the frame is still a tap.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (keysByRaylib.TryGetValue((KeyboardKey)k, out var tapped) && !Raylib.IsKeyDown((KeyboardKey)k))
            {
                input.TapKey(tapped);
            }
        }
        foreach (var (key, rk) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(rk));
        }
        PollTouches(input, m, h);
    }

    /// <summary>
    /// The buttons as the window holds them, plus every click it missed: the raw count has presses the
    /// window never reported, and still has them a frame later (so they are not merely on their way).
    /// </summary>
    private void PollButtons(InputState input)
    {
        raw.Drain();
        var over = Raylib.IsCursorOnScreen();
        for (var b = 0; b < ButtonMap.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown(ButtonMap[b]);
            if (Raylib.IsMouseButtonPressed(ButtonMap[b]))
            {
                seenPresses[b]++;
            }
            if (!raw.Available || !over || seenPresses[b] > raw.Presses[b])
            {
                // Presses elsewhere are not ours; ours the window saw count as seen.
                seenPresses[b] = Math.Max(seenPresses[b], raw.Presses[b]);
                raw.Presses[b] = seenPresses[b];
            }
            // The button's own state first: a click made up below follows its release.
            input.SetMouseButton(b, down);
            var missing = raw.Presses[b] - seenPresses[b];
            if (missing > 0 && shortBefore[b] && !down && !raw.Down[b])
            {
                for (var i = 0; i < missing; i++)
                {
                    input.ClickMouseButton(b);
                }
                seenPresses[b] = raw.Presses[b];
                missing = 0;
            }
            shortBefore[b] = missing > 0;
        }
    }

    public void Dispose() => raw.Dispose();

    private void PollTouches(InputState input, Vector2 mouse, int h)
    {
        touches.Clear();
        var count = Raylib.GetTouchPointCount();
        // On the desktop raylib reports a held left button as touch 0 at the mouse; that is the mouse.
        var emulated = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.Distance(Raylib.GetTouchPosition(0), mouse) < 0.5f;
        seen.Clear();
        if (!emulated)
        {
            for (var i = 0; i < count; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                var pos = new Vector2(p.X, h - p.Y);
                seen.Add(id);
                if (lastTouches.TryGetValue(id, out var last))
                {
                    touches.Add(new Touch(id, pos, pos - last, pos == last ? TouchPhase.Stationary : TouchPhase.Moved));
                }
                else
                {
                    touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                }
                lastTouches[id] = pos;
            }
        }
        gone.Clear();
        foreach (var id in lastTouches.Keys)
        {
            if (!seen.Contains(id))
            {
                gone.Add(id);
            }
        }
        foreach (var id in gone)
        {
            touches.Add(new Touch(id, lastTouches[id], Vector2.Zero, TouchPhase.Ended));
            lastTouches.Remove(id);
        }
        input.SetTouches(touches);
    }
}
