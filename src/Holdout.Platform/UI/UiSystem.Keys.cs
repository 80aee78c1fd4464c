using System.Numerics;

namespace Holdout.Platform;

/// <summary>Keys that press buttons, and the tooltip of the button under the pointer.</summary>
public sealed partial class UiSystem
{
    /// <summary>Real seconds the pointer rests on a button before its tooltip shows.</summary>
    public const float TooltipDelay = 0.5f;

    private readonly List<Key> keysTaken = [];
    private Button? tipButton;
    private float tipSince;

    /// <summary>The button the mouse is over (no finger down), if any.</summary>
    public Button? Hovered => hovered;

    /// <summary>The tooltip to show now and where the pointer is, once it has rested long enough.</summary>
    public (string Text, Vector2 At)? Tooltip =>
        tipButton is { TooltipText: { } text } && tipButton == hovered && world.Time.RealElapsed - tipSince >= TooltipDelay
            ? (text, world.Input.MousePosition)
            : null;

    /// <summary>
    /// Presses a button as a tap on its middle would, and only then: when it is shown, can be used and
    /// nothing lies over it. A key can never do what a hidden, covered or locked button could not.
    /// </summary>
    public bool TryPress(Button button)
    {
        if (world.Input.Blocked)
        {
            return false;
        }
        LayOut(scratch);
        if (!Pressable(button))
        {
            return false;
        }
        button.Click();
        LayOut(scratch);
        return true;
    }

    private Key? PressedKey(Button b)
    {
        foreach (var k in b.Shortcuts)
        {
            if (!keysTaken.Contains(k) && world.Input.GetKeyDown(k))
            {
                return k;
            }
        }
        return null;
    }

    private bool Pressable(Button button)
    {
        foreach (var n in scratch)
        {
            if (n.Object == button.SceneObject)
            {
                var top = HitTest(scratch, n.Rect.Center);
                return top is not null && ButtonAt(top) == button && IsInteractable(button, top);
            }
        }
        return false;
    }

    private void RunShortcuts()
    {
        if (hovered != tipButton)
        {
            tipButton = hovered;
            tipSince = world.Time.RealElapsed;
        }
        var input = world.Input;
        if (!input.AnyKeyDown)
        {
            return;
        }
        // The top-most button with a key pressed this frame takes it; each key presses one button.
        keysTaken.Clear();
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var b = scratch[i].Object.GetComponent<Button>();
            if (b is null || b.Shortcuts.Length == 0 || PressedKey(b) is not { } key || !Pressable(b))
            {
                continue;
            }
            keysTaken.Add(key);
            b.Click();
            LayOut(scratch);
            i = scratch.Count;
        }
    }
}
