using System.Globalization;
using System.Numerics;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Game.Cameras;

namespace Holdout.Game.Defenders;

/// <summary>
/// The fighter shop: the buy button, the panel of eight kinds at fixed prices, the purchase onto the
/// chosen ring, and the HUD's dollars, wave counter and zombies left.
/// </summary>
public sealed class AddFighter : Component
{
    public static AddFighter? Static;

    /// <summary>Prices by kind index, in the shop's unlock order (300, 500, 700, 1000, 1300, 1500, 1800, 2500).</summary>
    public static readonly IReadOnlyList<int> Prices = PricesByKind();

    private static int[] PricesByKind()
    {
        var prices = new int[FighterKinds.All.Count];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = FighterKinds.All[i].Price;
        }
        return prices;
    }

    public ObjectTemplate[] fighters = [];
    public SceneObject?[] locks = [];
    public SceneObject? fighterCanvas;
    public SceneObject? fighterButton;
    public SceneObject? Hint;
    public Text? currentDollarsText;
    public Text? waveText;
    public Text? LeftZombiesText;
    private bool onetime;
    private bool isDollarsHave;
    private int? shownDollars;
    private (int, int)? shownWave;
    private int? shownLeft;

    /// <summary>Whether the last purchase attempt had enough dollars.</summary>
    public bool LastPurchaseAffordable => isDollarsHave;

    protected override void Start()
    {
        Static = this;
        onetime = false;
        isDollarsHave = false;
        _ProgressStore.SetCurrentDollars(500);
        if (_ProgressStore.GetWeapon() == 0)
        {
            _ProgressStore.SetWeapon(1);
        }
        var unlocked = Math.Min(_ProgressStore.GetWeapon(), locks.Length);
        for (var i = 0; i < unlocked; i++)
        {
            locks[i]?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var dollars = _ProgressStore.GetCurrentDollars();
        // The texts are rebuilt only when what they show changes, not every frame.
        if (currentDollarsText is not null && dollars != shownDollars)
        {
            shownDollars = dollars;
            currentDollarsText.Value = dollars.ToString(CultureInfo.InvariantCulture) + " $";
        }
        if (waveText is not null && (gm.CurrentWaveNumber, gm.MaxWaves) != shownWave)
        {
            shownWave = (gm.CurrentWaveNumber, gm.MaxWaves);
            waveText.Value = string.Create(CultureInfo.InvariantCulture, $"{gm.CurrentWaveNumber} / {gm.MaxWaves}");
        }
        if (LeftZombiesText is not null && gm.TotalZombiesInWave != shownLeft)
        {
            shownLeft = gm.TotalZombiesInWave;
            LeftZombiesText.Value = gm.TotalZombiesInWave.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the buy button; a chosen fighter's panel makes way for it (it comes back with a tap on that fighter).</summary>
    public void EnableAddButton()
    {
        fighterButton?.SetActive(true);
        foreach (var f in FindAllWithTag("Player"))
        {
            if (f.GetComponentInChildren<Canvas>(includeInactive: true) is { Enabled: true } panel)
            {
                panel.Enabled = false;
            }
        }
    }

    public void DisableAddButton() => fighterButton?.SetActive(false);

    public void Add()
    {
        UpdateContent.Static?.UpdatePosition();
        SetPanel(true);
        Layout?.Open();
        // The open shop is the choice now: its button would only sit beside it.
        DisableAddButton();
        SetPanning(false);
        Time.Scale = 0f;
    }

    public void MakeFighter(int num)
    {
        if (num < 0 || num >= Prices.Count || num >= fighters.Length)
        {
            isDollarsHave = false;
            return;
        }
        var price = Prices[num];
        var dollars = _ProgressStore.GetCurrentDollars();
        if (dollars < price)
        {
            isDollarsHave = false;
            Layout?.Say(string.Create(CultureInfo.InvariantCulture, $"Not enough dollars: the {FighterKinds.All[num].Title} costs {price} $, you have {dollars} $."));
            return;
        }
        isDollarsHave = true;
        _ProgressStore.SetCurrentDollars(dollars - price);
        var firstPurchase = !onetime;
        if (firstPurchase)
        {
            onetime = true;
            Hint?.SetActive(true);
            Invoke(nameof(DisableHint), 7f);
        }
        var gm = GameManager.Instance;
        var wasMade = gm.isPlayerMade;
        gm.isPlayerMade = true;
        gm.CountFighters++;

        var marker = FindWithTag("SelectedRing");
        marker?.GetComponentInParent<RingBehaviour>()?.DisablePlayersNavmesh();
        var at = marker?.Transform.Position ?? Vector3.Zero;
        var fighter = Instantiate(fighters[num], at, Quaternion.Identity);
        if (!fighter.Exists)
        {
            // The build failed and was logged: the player keeps the dollars and nothing counts it.
            isDollarsHave = false;
            _ProgressStore.SetCurrentDollars(dollars);
            gm.CountFighters--;
            gm.isPlayerMade = wasMade;
            if (firstPurchase)
            {
                onetime = false;
                CancelInvoke(nameof(DisableHint));
                Hint?.SetActive(false);
            }
            Layout?.Say("That fighter could not be placed; your dollars are kept.");
            return;
        }
        Added();
    }

    public void Added()
    {
        DisableAddButton();
        SetPanel(false);
        Layout?.Close();
        SetPanning(true);
        // Back to the speed the speed buttons show, not always to 1x.
        Time.Scale = Screens.GamePlayScript.Static?.ChosenSpeed ?? 1f;
    }

    private void DisableHint() => Hint?.SetActive(false);

    private ShopLayout? Layout => fighterCanvas?.GetComponent<ShopLayout>();

    private void SetPanel(bool shown)
    {
        if (fighterCanvas?.GetComponent<Canvas>() is { } c)
        {
            c.Enabled = shown;
        }
    }

    private void SetPanning(bool on)
    {
        if (Camera.MainOf(World)?.GetComponent<CameraPanning>() is { } pan)
        {
            pan.Enabled = on;
        }
    }
}
