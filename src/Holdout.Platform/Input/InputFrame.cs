using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The raw input a source handed over for one frame: what the world takes at the start of the frame.
/// Recording these frame by frame, with each frame's step, is enough to play a session again exactly.
/// </summary>
public sealed record InputFrame(
    int ScreenWidth,
    int ScreenHeight,
    Vector2 Mouse,
    int Buttons,
    float Scroll,
    IReadOnlyList<Key> Keys,
    IReadOnlyList<Touch> Touches)
{
    public bool Button(int index) => (Buttons & (1 << index)) != 0;

    public bool Equals(InputFrame? other) =>
        other is not null
        && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
        && Mouse == other.Mouse && Buttons == other.Buttons && Scroll.Equals(other.Scroll)
        && Keys.SequenceEqual(other.Keys) && Touches.SequenceEqual(other.Touches);

    public override int GetHashCode() => HashCode.Combine(ScreenWidth, ScreenHeight, Mouse, Buttons, Scroll, Keys.Count, Touches.Count);
}
