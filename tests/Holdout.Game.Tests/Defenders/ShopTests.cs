/*
 * Exercises the fighter shop as a player meets it: a ring is tapped, the buy button opens the
 * canvas, and cards are hovered or tapped. Open performs that sequence for the tests, and the
 * small helpers turn named scene objects into laid-out screen rectangles to compare or click.
 * Results are read from the canvas, the texts, the dollars, the time scale and the shared range
 * circle. Input takes effect through stepped frames, so a frame is run before the outcome is read.
 */
using System.Numerics;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Defenders;

public class ShopTests
{
    /// <summary>
    /// Rings 0 and 4 are each tried at three window sizes, since the shop must keep clear of
    /// whichever ring was chosen.
    /// </summary>
    public static TheoryData<int, int, int> SizesAndRings => new()
    {
        { 1024, 600, 0 }, { 1024, 600, 4 },
        { 1280, 720, 0 }, { 1280, 720, 4 },
        { 1920, 1080, 0 }, { 1920, 1080, 4 },
    };

    /// <summary>The shop opened from a ring tap, at a window size.</summary>
    private static TestGame Open(int width, int height, int ring, int weapon = 3)
    {
        // The default weapon of 3 unlocks cards 0 to 2 and leaves 3 to 7 locked, which the layout
        // test relies on when it looks for a lock on card 5.
        var b = new TestGame(level: 1, weapon: weapon, width: width, height: height);
        // The ring comes first, because the shop opens for a chosen ring; the frame after the
        // button tap lets the canvas come on.
        b.TapRing(ring);
        Assert.True(b.Taps.Ui(b.Shop.fighterButton));
        b.Frames(1);
        Assert.True(b.Shop.fighterCanvas!.GetComponent<Canvas>()!.Enabled);
        return b;
    }

    /// <summary>
    /// Lays the interface out afresh on each call, so the rectangle reflects the current window
    /// size and state. First throws if the object has no node in the layout.
    /// </summary>
    private static RectF RectOf(TestGame b, SceneObject o) => b.World.Ui.LayOut().First(n => n.Object == o).Rect;

    private static SceneObject Frame(TestGame b) => b.World.Find("ShopCanvas")!.Transform.Find("Frame")!.SceneObject;

    private static SceneObject Part(TestGame b, string name) => Frame(b).Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Two rectangles are apart when one ends before the other starts on either axis. Sharing an
    /// edge counts as apart, because the comparisons include equality.
    /// </summary>
    private static bool Apart(RectF a, RectF c) => a.XMax <= c.X || c.XMax <= a.X || a.YMax <= c.Y || c.YMax <= a.Y;

    /// <summary>
    /// Allows half a pixel on each side, so that rounding in the layout does not fail the check.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [MemberData(nameof(SizesAndRings))]
    public void The_title_the_close_button_and_every_card_are_on_screen_apart_and_clear_of_the_hud_and_the_chosen_ring(int width, int height, int ring)
    {
        using var b = Open(width, height, ring);
        var screen = new RectF(0, 0, width, height);
        var frame = RectOf(b, Frame(b));
        var title = RectOf(b, Part(b, "Title"));
        var close = RectOf(b, Part(b, "CloseButton"));
        var cards = Enumerable.Range(0, 8).Select(k => RectOf(b, b.KindButton(k))).ToList();

        Assert.True(Inside(frame, screen), $"frame {frame} is off the {width}x{height} screen");
        var notice = RectOf(b, Part(b, "Notice"));
        // Names travel with the rectangles so that a failure message says which two parts clash.
        var named = new List<(string Name, RectF Rect)> { ("title", title), ("close", close), ("notice", notice) };
        named.AddRange(cards.Select((c, k) => ($"card {k}", c)));
        foreach (var (name, rect) in named)
        {
            Assert.True(Inside(rect, frame), $"{name} {rect} sticks out of the frame {frame}");
        }
        // Starting j at i + 1 compares each pair once and never a part with itself: 3 parts and 8
        // cards give 55 pairs.
        for (var i = 0; i < named.Count; i++)
        {
            for (var j = i + 1; j < named.Count; j++)
            {
                Assert.True(Apart(named[i].Rect, named[j].Rect), $"{named[i].Name} {named[i].Rect} overlaps {named[j].Name} {named[j].Rect}");
            }
        }
        foreach (var hud in new[] { "TopBar", "SpeedBar" })
        {
            Assert.True(Apart(frame, RectOf(b, b.World.Find(hud)!)), $"the shop covers the HUD's {hud}");
        }
        // The ring lives in the 3D world, so its centre is projected to screen pixels before being
        // compared with the frame.
        var ringAt = Camera.MainOf(b.World)!.WorldToScreenPoint(b.Rings[ring].Transform.Position);
        Assert.False(frame.Contains(new Vector2(ringAt.X, ringAt.Y)), "the shop covers the chosen ring");

        // A locked card says so where its portrait is, never over its name.
        var locked = b.KindButton(5).Transform;
        Assert.True(Apart(RectOf(b, locked.Find("Lock")!.Find("LockText")!.SceneObject), RectOf(b, locked.Find("Name")!.SceneObject)));
    }

    [Theory]
    [InlineData(0.04f, 0.04f)]
    [InlineData(0.96f, 0.04f)]
    [InlineData(0.04f, 0.96f)]
    [InlineData(0.96f, 0.96f)]
    [InlineData(0.5f, 0.5f)]
    public void The_close_button_closes_the_shop_from_anywhere_on_its_face(float fx, float fy)
    {
        using var b = Open(1280, 720, 2);
        var close = RectOf(b, Part(b, "CloseButton"));
        // The fractions pick a point on the button's face: 0.04 and 0.96 lie just inside opposite
        // edges, so a hit area smaller than the drawn button would fail.
        b.Input.Click(new Vector2(close.X + close.Width * fx, close.Y + close.Height * fy));
        b.Frames(1);
        Assert.False(b.Shop.fighterCanvas!.GetComponent<Canvas>()!.Enabled);
        // Closing must also set game time running again, as the open shop holds the scale at 0.
        Assert.Equal(1f, b.World.Time.Scale);
        Assert.Equal(500, b.Dollars);
    }

    [Fact]
    public void A_card_the_player_cannot_afford_looks_it_and_a_tap_on_it_says_why_and_buys_nothing()
    {
        // A new game starts with 500 dollars, which covers the 300 of card 0 but not the 700 of
        // card 2.
        using var b = Open(1280, 720, 2);
        b.Frames(1);
        var shotgun = b.KindButton(2);
        var price = shotgun.Transform.Find("Price")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(ShopCard.ShortColor, price.Color);
        Assert.Equal(ShopCard.PriceColor, b.KindButton(0).Transform.Find("Price")!.SceneObject.GetComponent<Text>()!.Color);

        Assert.True(b.Taps.Ui(shotgun));
        b.Frames(1);
        var notice = Part(b, "Notice").GetComponent<Text>()!;
        Assert.Equal("Not enough dollars: the Shotgun costs 700 $, you have 500 $.", notice.Value);
        Assert.Equal(500, b.Dollars);
        // A refused purchase leaves the shop open and the game still paused.
        Assert.Equal(0f, b.World.Time.Scale);
        Assert.True(b.Shop.fighterCanvas!.GetComponent<Canvas>()!.Enabled);

        // Once the dollars are there the card looks buyable again; the line goes when the shop closes.
        _ProgressStore.SetCurrentDollars(900);
        // The price colour follows the balance while the shop is open, so one frame is enough to
        // refresh it.
        b.Frames(1);
        Assert.Equal(ShopCard.PriceColor, price.Color);
        Assert.True(b.Taps.Ui(shotgun));
        b.Frames(2);
        // 900 less the price of 700 leaves 200, and the purchase closes the shop, which empties
        // the notice.
        Assert.Equal(200, b.Dollars);
        Assert.Equal("", notice.Value);
    }

    [Fact]
    public void A_tap_on_a_locked_card_says_why_and_buys_nothing()
    {
        using var b = Open(1280, 720, 2, weapon: 1);
        // The tap lands on the lock overlay itself, which lies on the card and must still lead to
        // the explanation.
        Assert.True(b.Taps.Ui(b.KindButton(7).Transform.Find("Lock")!.SceneObject));
        b.Frames(1);
        Assert.Equal("The Sniper unlocks as you win levels.", Part(b, "Notice").GetComponent<Text>()!.Value);
        Assert.Equal(500, b.Dollars);
        Assert.Equal(0, b.State.CountFighters);
    }

    [Fact]
    public void Each_card_shows_what_its_kind_does_from_the_kind_records()
    {
        // Weapon 8 unlocks all eight kinds, so no card is locked while its texts are read.
        using var b = Open(1280, 720, 2, weapon: 8);
        foreach (var kind in FighterKinds.All)
        {
            var card = b.KindButton(kind.Index).Transform;
            var lines = Enumerable.Range(0, 4).Select(i => card.Find($"Stat{i}")!.SceneObject.GetComponent<Text>()!.Value).ToList();
            Assert.Equal(kind.Title, card.Find("Name")!.SceneObject.GetComponent<Text>()!.Value);
            // Only the prefix is checked here, because the damage line has two forms: a plain
            // number for card 0 and a rate per second for card 6.
            Assert.Contains(lines, l => l.StartsWith("Damage ", StringComparison.Ordinal));
            Assert.Contains($"Range {kind.Range:0.#} m", lines);
            Assert.Contains($"Health {kind.Health:0}", lines);
            Assert.NotNull(card.Find("Portrait")!.SceneObject.GetComponent<RawImage>()!.Texture);
        }
        Assert.Equal(["Damage 13", "Fire rate 1.7 /s", "Range 15 m", "Health 100"],
            Enumerable.Range(0, 4).Select(i => b.KindButton(0).Transform.Find($"Stat{i}")!.SceneObject.GetComponent<Text>()!.Value));
        Assert.Equal("Damage 72 /s", b.KindButton(6).Transform.Find("Stat0")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_card_under_the_pointer_shows_its_range_around_the_chosen_ring_and_a_chosen_fighter_shows_its_own()
    {
        using var b = Open(1280, 720, 2, weapon: 8);
        // The circle is shared: the hovered card and the selected fighter both show their range
        // through it, so each step below reads the same object.
        var circle = RangeCircle.Static!;
        var sniper = RectOf(b, b.KindButton(7));
        b.Input.MouseAt(sniper.Center).Step();
        b.Frames(1);
        Assert.Equal(FighterKinds.All[7].Range, circle.Radius);
        var ring = b.Rings[2].Transform.Position;
        // Only X and Z are compared; the circle may sit at a different height from the ring.
        Assert.Equal(new Vector2(ring.X, ring.Z), new Vector2(circle.Transform.Position.X, circle.Transform.Position.Z));

        // A pointer in the screen corner is over no card, and a radius of 0 means that no range is
        // shown.
        b.Input.MouseAt(Vector2.One).Step();
        Assert.Equal(0f, circle.Radius);

        b.Input.MouseAt(RectOf(b, b.KindButton(0)).Center).Step();
        Assert.True(b.Taps.Ui(b.KindButton(0)));
        b.Frames(2);
        // Ring 2 now holds the fighter just bought, so tapping it selects that fighter instead of
        // offering a purchase.
        b.TapRing(2);
        b.Frames(1);
        Assert.Equal(FighterKinds.All[0].Range, circle.Radius);
        Assert.True(circle.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_buy_button_goes_while_the_shop_is_open()
    {
        using var b = Open(1280, 720, 2);
        Assert.False(b.Shop.fighterButton!.ActiveSelf);
    }
}
