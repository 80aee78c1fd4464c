using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// Opens the shop on the half of the screen away from the chosen ring, so the range circle of the
/// card under the pointer stays in view; draws the portraits only while the shop is open.
/// </summary>
public sealed class ShopLayout : Component
{
    public UiRect? frame;
    public Camera?[] portraits = [];
    public Text? notice;

    /// <summary>Which side the frame went to when the shop last opened: -1 left, +1 right.</summary>
    public int Side { get; private set; } = 1;

    /// <summary>The shop opens: place the frame, start the portraits, clear the last refusal.</summary>
    public void Open()
    {
        SetPortraits(true);
        Say("");
        Side = 1;
        if (FindWithTag("SelectedRing") is { } ring && Camera.MainOf(World) is { } cam2)
        {
            var p = cam2.WorldToScreenPoint(ring.Transform.Position);
            Side = p.Z > 0f && p.X > Input.ScreenWidth / 2f ? -1 : 1;
        }
        if (frame is not null)
        {
            // The top stays where it was authored (under the HUD bar); only the side changes.
            var x = Side < 0 ? 0f : 1f;
            frame.AnchorMin = frame.AnchorMax = frame.Pivot = new Vector2(x, 1f);
            frame.AnchoredPosition = new Vector2(Side < 0 ? 24f : -24f, frame.AnchoredPosition.Y);
        }
    }

    /// <summary>The shop closes: the portraits stop drawing.</summary>
    public void Close()
    {
        SetPortraits(false);
        Say("");
    }

    /// <summary>One short line in the shop saying why a tap did nothing.</summary>
    public void Say(string line)
    {
        if (notice is not null)
        {
            notice.Value = line;
        }
    }

    private void SetPortraits(bool on)
    {
        foreach (var cam in portraits)
        {
            if (cam is not null)
            {
                cam.Enabled = on;
            }
        }
    }
}
