using System.Globalization;
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The fighter shop: a panel on one half of the screen with its title, a close button, one card per
/// kind (portrait, name, price, damage, fire rate, range, health) in two columns, its lock overlays
/// and a line that says why a tap bought nothing. Sized to fit a 1920x1080 canvas down to 1024x600.
/// </summary>
public static class ShopPanel
{
    public static readonly Vector2 FrameSize = new(900, 900);
    public static readonly Vector2 CardSize = new(420, 180);

    /// <summary>The frame's top stays under the HUD bar, so the dollars show while the player chooses.</summary>
    public const float FrameTop = 164f;

    private const float Gap = 10f;
    private const float ListTop = 96f;

    private static readonly Color FrameColor = new(0.05f, 0.06f, 0.1f, 0.94f);
    private static readonly Color CardColor = new(0.16f, 0.2f, 0.3f);
    private static readonly Color LockColor = new(0.08f, 0.09f, 0.13f, 1f);
    private static readonly Color StatColor = new(0.8f, 0.85f, 0.95f);
    private static readonly Color Dim = new(0.72f, 0.74f, 0.8f);

    /// <summary>The card (the button) of a kind in the running level's shop, if there is one.</summary>
    public static SceneObject? KindButton(World world, int kind) =>
        world.Find("ShopCanvas")?.Transform.Find("Frame")?.Find("ListArea")?.Find("List")?.Find($"Kind{kind}")?.SceneObject;

    /// <summary>What the shop is built of that the level's logic wires up: its canvas, the close button, each kind's card and lock.</summary>
    public sealed record Parts(SceneObject Shop, Button Close, SceneObject?[] Locks, IReadOnlyList<(Button Card, int Kind)> Cards);

    public static Parts Build(World world, bool portraitModels = true)
    {
        var canvas = Ui.ScreenCanvas(world, "ShopCanvas", sortOrder: 20);
        // Placed (right or left half) by the shop's layout each time it opens; items are placed by their top-left corners.
        var frame = Ui.Panel(canvas.Transform, "Frame", Place.TopRight(-24, -FrameTop, FrameSize.X, FrameSize.Y), FrameColor);
        var f = frame.Transform;
        Ui.Label(f, "Title", Place.TopLeft(30, -12, 720, 70), "Choose a fighter", 52, Palette.Gold, bold: true);
        var close = Ui.Button(f, "CloseButton", Place.TopRight(-12, -8, 80, 80), "X", new Color(0.55f, 0.16f, 0.13f));
        var notice = Ui.Label(f, "Notice", Place.Bottom(0, 14, 860, 36), "", 24, ShopCard.ShortColor, bold: true);

        var listSize = new Vector2(2 * CardSize.X + 20, 4 * CardSize.Y + 3 * Gap);
        var area = Ui.Rect(f, "ListArea", Place.Top(0, -ListTop, listSize.X, listSize.Y));
        var list = Ui.Rect(area.Transform, "List", Place.TopLeft(0, 0, listSize.X, listSize.Y)).SceneObject;
        list.AddComponent<UpdateContent>();

        var (pictures, cameras) = Portraits.Build(world, portraitModels);
        var locks = new SceneObject?[FighterKinds.All.Count];
        var buttons = new List<(Button, int)>();
        foreach (var kind in FighterKinds.All)
        {
            var at = new Vector2(kind.Index % 2 * (CardSize.X + 20), -(kind.Index / 2) * (CardSize.Y + Gap));
            var card = Ui.Button(list.Transform, $"Kind{kind.Index}", Place.TopLeft(at.X, at.Y, CardSize.X, CardSize.Y), "", CardColor);
            var t = card.Transform;
            var portrait = Ui.Rect(t, "Portrait", Place.TopLeft(10, -8, 170, 122)).SceneObject;
            portrait.AddComponent(new RawImage { Texture = pictures[kind.Index] });
            var price = Ui.Label(t, "Price", Place.TopLeft(5, -134, 180, 42), kind.Price.ToString(CultureInfo.InvariantCulture) + " $", 32, Palette.Gold, bold: true);
            Ui.Label(t, "Name", Place.TopLeft(190, -6, 224, 40), kind.Title, 30, Color.White, bold: true);
            var stats = Stats(kind);
            for (var i = 0; i < stats.Length; i++)
            {
                var line = Ui.Label(t, $"Stat{i}", Place.TopLeft(196, -48 - i * 30, 218, 30), stats[i], 24, StatColor);
                line.Alignment = TextAlignment.MiddleLeft;
                line.Wrap = false;
            }
            card.SceneObject.AddComponent<ShopCard>(c =>
            {
                c.kind = kind;
                c.priceText = price;
                c.face = card.SceneObject.GetComponent<Image>();
                c.faceColor = CardColor;
                c.button = card;
                c.shop = canvas;
            });

            // The lock covers the whole card (it is what keeps a locked kind from being bought); its
            // word sits where the portrait is, and the name stays readable on it.
            var lockPanel = Ui.Panel(t, "Lock", Place.Center(0, 0, CardSize.X, CardSize.Y), LockColor);
            var l = lockPanel.Transform;
            Ui.Panel(l, "LockIcon", Place.TopLeft(67, -20, 56, 56), Dim, "Lock").RaycastTarget = false;
            Ui.Label(l, "LockText", Place.TopLeft(5, -84, 180, 44), "Locked", 30, Dim, bold: true);
            Ui.Label(l, "LockName", Place.TopLeft(190, -6, 224, 40), kind.Title, 30, Dim, bold: true);
            Ui.Label(l, "LockHint", Place.TopLeft(190, -60, 224, 80), "Win levels to unlock", 24, Dim);
            // A tap on a lock says why nothing happens.
            var title = kind.Title;
            lockPanel.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
                canvas.SceneObject.GetComponent<ShopLayout>()?.Say($"The {title} unlocks as you win levels."));
            locks[kind.Index] = lockPanel.SceneObject;
            buttons.Add((card, kind.Index));
        }
        canvas.SceneObject.AddComponent<ShopLayout>(s =>
        {
            s.frame = frame.SceneObject.GetComponent<UiRect>();
            s.portraits = cameras;
            s.notice = notice;
        });
        canvas.Enabled = false;
        return new Parts(canvas.SceneObject, close, locks, buttons);
    }

    /// <summary>What the card says the kind does, from its record.</summary>
    public static string[] Stats(FighterKind kind) => kind.Gun == FireHandler.GunType.FlameGun
        ?
        [
            // The flame burns its damage every sixtieth of a second while it touches.
            string.Create(CultureInfo.InvariantCulture, $"Damage {kind.Damage * 60f:0} /s"),
            "Fire rate: steady",
            string.Create(CultureInfo.InvariantCulture, $"Range {kind.Range:0.#} m"),
            string.Create(CultureInfo.InvariantCulture, $"Health {kind.Health:0}"),
        ]
        :
        [
            string.Create(CultureInfo.InvariantCulture, $"Damage {kind.Damage:0.#}"),
            string.Create(CultureInfo.InvariantCulture, $"Fire rate {kind.FireRate:0.#} /s"),
            string.Create(CultureInfo.InvariantCulture, $"Range {kind.Range:0.#} m"),
            string.Create(CultureInfo.InvariantCulture, $"Health {kind.Health:0}"),
        ];
}
