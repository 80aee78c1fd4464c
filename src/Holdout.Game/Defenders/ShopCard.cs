using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// One kind's card in the shop: looks unaffordable (dimmed, price in red) while the level's dollars
/// are short of its price, and while the pointer is on it shows the kind's range around the chosen ring.
/// </summary>
public sealed class ShopCard : Component
{
    public static readonly Color PriceColor = new(1f, 0.84f, 0.25f);
    public static readonly Color ShortColor = new(1f, 0.35f, 0.3f);

    public FighterKind? kind;
    public Text? priceText;
    public Image? face;
    public Color faceColor = Color.White;
    public Button? button;
    public Canvas? shop;
    private bool? shownAffordable;

    public bool Affordable => kind is not null && _ProgressStore.GetCurrentDollars() >= kind.Price;

    protected override void Update()
    {
        if (kind is null || shop is not { Enabled: true })
        {
            return;
        }
        var affordable = Affordable;
        if (affordable != shownAffordable)
        {
            shownAffordable = affordable;
            if (priceText is not null)
            {
                priceText.Color = affordable ? PriceColor : ShortColor;
            }
            if (face is not null)
            {
                face.Color = affordable ? faceColor : Color.Lerp(faceColor, Color.Black, 0.45f);
            }
        }
        if (button is { Look: ButtonLook.Highlighted or ButtonLook.Pressed } && FindWithTag("SelectedRing") is { } ring)
        {
            RangeCircle.Static?.Preview(ring.Transform.Position, kind.Range);
        }
    }
}
