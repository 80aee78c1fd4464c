using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Feeds the world's input from the window each frame: the window size, the mouse (turned to
/// bottom-left, y up), its buttons and wheel, the keys the game knows, and real touches.
/// </summary>
internal sealed class RaylibInput
{
    internal static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly Dictionary<int, Vector2> lastTouches = [];
    private readonly List<Touch> touches = [];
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
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel * 0.1f);
        }
        foreach (var (key, rk) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(rk));
        }
        PollTouches(input, m, h);
    }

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
