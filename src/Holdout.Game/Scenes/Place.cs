using System.Numerics;

namespace Holdout.Game.Scenes;

/// <summary>
/// Where a part of a screen sits, in the 1920x1080 layout units of its canvas: the point of its parent
/// it hangs from (0 to 1 each way, also its own pivot), its offset from that point, and its size.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Position, Vector2 Size)
{
    public static Place Center(float x, float y, float width, float height) => At(0.5f, 0.5f, x, y, width, height);

    public static Place Top(float x, float y, float width, float height) => At(0.5f, 1f, x, y, width, height);

    public static Place Bottom(float x, float y, float width, float height) => At(0.5f, 0f, x, y, width, height);

    public static Place Left(float x, float y, float width, float height) => At(0f, 0.5f, x, y, width, height);

    public static Place Right(float x, float y, float width, float height) => At(1f, 0.5f, x, y, width, height);

    public static Place TopLeft(float x, float y, float width, float height) => At(0f, 1f, x, y, width, height);

    public static Place TopRight(float x, float y, float width, float height) => At(1f, 1f, x, y, width, height);

    public static Place BottomLeft(float x, float y, float width, float height) => At(0f, 0f, x, y, width, height);

    public static Place BottomRight(float x, float y, float width, float height) => At(1f, 0f, x, y, width, height);

    private static Place At(float ax, float ay, float x, float y, float width, float height) =>
        new(new Vector2(ax, ay), new Vector2(x, y), new Vector2(width, height));
}
