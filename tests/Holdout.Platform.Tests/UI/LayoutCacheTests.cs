/*
 * Checks that the layout read after a change equals one worked out from scratch. The theory runs
 * once per name in Changes: it builds a Scene on a new UiFixture, records the layout as text
 * through Describe, applies the named edit through Change, then compares the next layout with one
 * taken after LayoutChanged. The snapshots must stay in that order, because calling LayoutChanged
 * earlier would make both later layouts fresh and the comparison empty. A new kind of change needs
 * both a name in Changes and a case in Change.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.UI;

/// <summary>Screen canvases are laid out again only after a change; every kind of change must be seen.</summary>
public class LayoutCacheTests
{
    /// <summary>A panel with a group, a scaled row inside it and two boxes, on the fixture's canvas.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Row gets no UiRect, so its boxes also cover a plain transform standing between
        /// rectangles. Other has sort order 5 against 0 for the fixture's canvas, which the
        /// reordering case relies on.
        /// </summary>
        public Scene(UiFixture ui)
        {
            Ui = ui;
            Panel = ui.Box("Panel", new Vector2(600, 400), new Vector2(500, 300));
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            Row = ui.World.CreateObject("Row", Panel.Transform);
            A = ui.Box("A", new Vector2(100, 100), new Vector2(80, 40), Row.Transform);
            B = ui.Box("B", new Vector2(300, 100), new Vector2(80, 40), Row.Transform);
            Other = ui.MakeCanvas("Other", 5);
            Other.SceneObject.AddComponent<UiRect>().Stretch();
            ui.Box("Cover", new Vector2(600, 400), new Vector2(900, 500), Other.Transform);
        }

        public UiFixture Ui { get; }
        public Image Panel { get; }
        public CanvasGroup Group { get; }
        public SceneObject Row { get; }
        public Image A { get; }
        public Image B { get; }
        public Canvas Other { get; }
    }

    public static TheoryData<string> Changes() =>
    [
        "move a rectangle", "resize a rectangle", "change the pivot", "clip the children", "hide an object", "show it again",
        "disable a graphic", "add an element", "destroy an element", "fade a group", "block no pointer", "scale a plain parent",
        "move under another parent", "reorder canvases", "disable a canvas", "resize the window", "change the scaler",
    ];

    private static void Change(Scene s, string change)
    {
        var w = s.Ui.World;
        switch (change)
        {
            case "move a rectangle": s.A.GetComponent<UiRect>()!.AnchoredPosition += new Vector2(30, 5); break;
            case "resize a rectangle": s.Panel.GetComponent<UiRect>()!.SizeDelta = new Vector2(700, 200); break;
            case "change the pivot": s.B.GetComponent<UiRect>()!.Pivot = Vector2.Zero; break;
            case "clip the children": s.Panel.GetComponent<UiRect>()!.ClipChildren = true; break;
            case "hide an object": s.Row.SetActive(false); break;
            case "show it again": s.Row.SetActive(true); break;
            case "disable a graphic": s.A.Enabled = false; break;
            case "add an element": s.Ui.Box("C", new Vector2(500, 100), new Vector2(50, 50), s.Row.Transform); break;
            case "destroy an element": w.Destroy(s.B.SceneObject); break;
            case "fade a group": s.Group.Alpha = 0.25f; break;
            case "block no pointer": s.Group.BlocksRaycasts = false; break;
            case "scale a plain parent": s.Row.Transform.LocalScale = new Vector3(0.5f, 2f, 1f); break;
            case "move under another parent": s.B.Transform.SetParent(s.Other.Transform, keepWorld: false); break;
            // Goes from 0 to 10, past the 5 of Other, so the canvases swap places in the node list
            // while their rectangles stay the same.
            case "reorder canvases": s.Ui.Canvas.SortOrder = 10; break;
            case "disable a canvas": s.Ui.Canvas.Enabled = false; break;
            case "resize the window": w.Input.SetScreenSize(1920, 1080); break;
            case "change the scaler": s.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1280, 720); break;
        }
    }

    /// <summary>
    /// Node order is part of the text, and so are clip, alpha and the pointer flags, so an edit
    /// that moves no rectangle still shows up.
    /// </summary>
    private static string Describe(IEnumerable<UiNode> nodes) =>
        string.Join("\n", nodes.Select(n => $"{n.Object.Name} {n.Rect} {n.Clip} {n.Alpha} {n.Interactable} {n.BlocksRaycasts} {n.PixelsPerUnit}"));

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_layout_as_a_fresh_layout_has_it(string change)
    {
        using var ui = new UiFixture();
        var scene = new Scene(ui);
        // Row starts active, so it has to be hidden before the first snapshot, or showing it would
        // change nothing.
        if (change == "show it again")
        {
            scene.Row.SetActive(false);
        }
        ui.World.Step(TestWorld.Frame);
        var before = Describe(ui.World.Ui.LayOut());
        Assert.Equal(before, Describe(ui.World.Ui.LayOut()));

        Change(scene, change);
        ui.World.Step(TestWorld.Frame);
        var cached = Describe(ui.World.Ui.LayOut());
        ui.World.Ui.LayoutChanged();
        var fresh = Describe(ui.World.Ui.LayOut());

        Assert.Equal(fresh, cached);
        // Guards against an edit without effect, such as a name that has no case in Change, for
        // which the equality above would hold trivially.
        Assert.NotEqual(before, fresh);
    }
}
