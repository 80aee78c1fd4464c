using System.Numerics;

namespace Holdout.Platform.Tests.UI;

/// <summary>A world with a 1280x720 window, scripted input and a screen canvas scaled from 1920x1080.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <param name="rethrow">Faults end the test (the default); false runs them as the game does, logged.</param>
    public UiFixture(bool rethrow = true)
    {
        World = rethrow ? TestWorld.Create() : new World(new WorldOptions { Seed = 1, LogToConsole = false });
        Input = new ScriptedInput(World, 1280, 720);
        Canvas = MakeCanvas("Canvas", 0);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public Canvas Canvas { get; }

    /// <summary>Window pixels per canvas unit at 1280x720 with the reference 1920x1080.</summary>
    public const float Scale = 2f / 3f;

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var o = World.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>An image of <paramref name="size"/> canvas units centred at <paramref name="center"/> (canvas units from the bottom-left).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent ?? Canvas.Transform);
        o.AddComponent<UiRect>().Place(Vector2.Zero, center, size).Pivot = new Vector2(0.5f, 0.5f);
        return o.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = Box(name, center, size, parent);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public static Vector2 Px(Vector2 canvasPoint) => canvasPoint * Scale;

    public void Dispose() => World.Dispose();
}
