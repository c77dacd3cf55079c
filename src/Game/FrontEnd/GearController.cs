using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.Gear;
using Tenpin.Progress;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The controller of the gear screens: the hub and the ball, pin and alley screens. It wires their
/// buttons and the player-name field, fills the hub, and owns the gear rules: which state a detail
/// screen shows, paying gold to unlock, equipping, free gold, and Back stepping back through the states.
/// </summary>
public class GearController
{
    public static GearController? instance => Instances<GearController>.Get();

    public const string PANEL_GEAR = "FE/UI/Canvas/Panel_Gear";
    public const string PANEL_GEAR_BALLS = "FE/UI/Canvas/Panel_GearBalls";
    public const string PANEL_GEAR_PINS = "FE/UI/Canvas/Panel_GearPins";
    public const string PANEL_GEAR_ALLEYS = "FE/UI/Canvas/Panel_GearAlleys";
    public const string BALL_ITEM = "Ball_";
    public const string PIN_ITEM = "Pin_";

    private readonly GearViewPresenter? _gearViewPresenter;
    private readonly GearBallsViewPresenter? _gearBallsViewPresenter;
    private readonly GearPinsViewPresenter? _gearPinsViewPresenter;
    private readonly GearAlleysViewPresenter? _gearAlleysViewPresenter;

    // what takes off each handler the constructor hooked, in the order they were hooked
    private readonly List<Action> _unhooks = new();

    // the front end's root, the screens' controller, the shop and the carousels are made before this
    // controller; the gear managers, the progress, the sounds, the currency bar and the application root
    // stay for the whole run
    private readonly FE _frontEnd;
    private readonly FEController _fe;
    private readonly ShopController _shop;
    private readonly BallsCarousel _ballsCarousel;
    private readonly PinsCarousel _pinsCarousel;
    private readonly BallsAssetsManager _balls;
    private readonly PinsAssetsManager _pins;
    private readonly SaveLoadManager _progress;
    private readonly SFXManager _sfx;
    private readonly CurrencyBarController _currencyBar;
    private readonly GameEngine _root;

    public GearController()
    {
        _frontEnd = Instances<FE>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _shop = Instances<ShopController>.Require(this);
        _ballsCarousel = Instances<BallsCarousel>.Require(this);
        _pinsCarousel = Instances<PinsCarousel>.Require(this);
        _balls = Instances<BallsAssetsManager>.Require(this);
        _pins = Instances<PinsAssetsManager>.Require(this);
        _progress = SaveLoadManager.instance;
        _sfx = Instances<SFXManager>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _root = Instances<GameEngine>.Require(this);
        Instances<GearController>.Set(this);
        _gearViewPresenter = FindPanel<GearViewPresenter>(PANEL_GEAR);
        _gearBallsViewPresenter = FindPanel<GearBallsViewPresenter>(PANEL_GEAR_BALLS);
        _gearPinsViewPresenter = FindPanel<GearPinsViewPresenter>(PANEL_GEAR_PINS);
        _gearAlleysViewPresenter = FindPanel<GearAlleysViewPresenter>(PANEL_GEAR_ALLEYS);

        var hub = _gearViewPresenter;
        Wire(hub?.BackButton, Back);
        if (hub?.PlayerName is { } field)
        {
            EventHandler changeName = ChangeName;
            field.EndEdit += changeName;
            _unhooks.Add(() => field.EndEdit -= changeName);
        }
        Wire(hub?.AlleyButton, GearAlleys);
        if (_gearBallsViewPresenter is { } b)
        {
            Wire(b.UnlockButton, BallUnlock); Wire(b.LockButton, BallUnlock); Wire(b.BuyButton, BuyBall);
            Wire(b.FreeGoldButton, Ads); Wire(b.CoinButton, GoToShopGP); Wire(b.BuyGoldButton, GoToShopGP);
            Wire(b.UseButton, UseBall); Wire(b.SelectButton, UseBall); Wire(b.LeaderboardTKQA, LeaderboardInfo); Wire(b.BackButton, Back);
        }
        if (_gearPinsViewPresenter is { } p)
        {
            Wire(p.UnlockButton, PinUnlock); Wire(p.LockButton, PinUnlock); Wire(p.BuyButton, BuyPin);
            Wire(p.FreeGoldButton, Ads); Wire(p.CoinButton, GoToShopGP); Wire(p.BuyGoldButton, GoToShopGP);
            Wire(p.UseButton, UsePin); Wire(p.SelectButton, UsePin); Wire(p.LeaderboardTKQA, LeaderboardInfo); Wire(p.BackButton, Back);
        }
        if (_gearAlleysViewPresenter is { } a)
        {
            Wire(a.UnlockButton, AlleyUnlock); Wire(a.LockButton, AlleyUnlock); Wire(a.BuyButton, BuyAlley);
            Wire(a.FreeGoldButton, Ads); Wire(a.CoinButton, GoToShopGP); Wire(a.BuyGoldButton, GoToShopGP);
            Wire(a.UseButton, UseAlley); Wire(a.AirplaneButton, UseAlley); Wire(a.BackButton, Back);
        }

        SetPlayerName();
        SetCurrentAlleyImage();
        SetGearNames();
        SetGearNumbers();
        SetNumberColors();
    }

    /// <summary>Unhooks every handler the constructor added, in the same order, and gives up the single instance.</summary>
    public void Teardown()
    {
        foreach (var unhook in _unhooks) unhook();
        _unhooks.Clear();
        Instances<GearController>.Clear(this);
    }

    private void Wire(ButtonViewPresenter? button, EventHandler handler)
    {
        if (button is null) return;
        button.Clicked += handler;
        _unhooks.Add(() => button.Clicked -= handler);
    }

    private static T? FindPanel<T>(string path) where T : ViewPresenter
    {
        var panel = SceneObject.Find(path)?.GetComponent<T>();
        panel?.Show(false);
        return panel;
    }

    private static bool Live(ViewPresenter? p) => p is not null && p;

    // ---------------------------------------------------------------- queries

    public bool IsGearVisible() => Live(_gearViewPresenter) && _gearViewPresenter!.IsVisible();
    public bool IsGearBallsVisible() => Live(_gearBallsViewPresenter) && _gearBallsViewPresenter!.IsVisible();
    public bool IsGearPinsVisible() => Live(_gearPinsViewPresenter) && _gearPinsViewPresenter!.IsVisible();
    public bool IsGearAlleysVisible() => Live(_gearAlleysViewPresenter) && _gearAlleysViewPresenter!.IsVisible();
    public bool IsBallUseButtonVisible() => _gearBallsViewPresenter?.GetState() == GEAR_ITEM_STATE.USE;
    public bool IsPinUseButtonVisible() => _gearPinsViewPresenter?.GetState() == GEAR_ITEM_STATE.USE;
    public bool IsBallLockButtonVisible() => _gearBallsViewPresenter?.GetState() == GEAR_ITEM_STATE.LOCKED;
    public bool IsPinLockButtonVisible() => _gearPinsViewPresenter?.GetState() == GEAR_ITEM_STATE.LOCKED;

    public AnimatedViewPresenter? GetGearView() => _gearViewPresenter;
    public AnimatedViewPresenter? GetBallView() => _gearBallsViewPresenter;
    public AnimatedViewPresenter? GetPinView() => _gearPinsViewPresenter;
    public AnimatedViewPresenter? GetAlleyView() => _gearAlleysViewPresenter;
    public GearViewPresenter? GetGearPresenter() => _gearViewPresenter;
    public GearBallsViewPresenter? GetBallPresenter() => _gearBallsViewPresenter;
    public GearPinsViewPresenter? GetPinPresenter() => _gearPinsViewPresenter;
    public GearAlleysViewPresenter? GetAlleyPresenter() => _gearAlleysViewPresenter;

    /// <summary>A ball is available when its lock rule says unlocked, or it belongs to the premium or V.I.P. collections.</summary>
    public static bool IsBallAvailable(BallsAssetsManager balls, int index) =>
        !balls.IsIndexLocked(index) || balls.GetBallInfo_Collection(index) is "Premium" or GearTexts.VIP;

    public static bool IsPinAvailable(PinsAssetsManager pins, int index) =>
        !pins.IsIndexLocked(index) || pins.GetPinInfo_Collection(index) is "Premium" or GearTexts.VIP;

    // ---------------------------------------------------------------- the carousels' item data and states

    public void ShowBallLocked() => _gearBallsViewPresenter?.ShowLockedScreen();
    public void ShowBallUse() => _gearBallsViewPresenter?.ShowUseScreen();
    public void ShowBallEquipped() => _gearBallsViewPresenter?.ShowEquippedScreen();
    public void ShowPinLocked() => _gearPinsViewPresenter?.ShowLockedScreen();
    public void ShowPinUse() => _gearPinsViewPresenter?.ShowUseScreen();
    public void ShowPinEquipped() => _gearPinsViewPresenter?.ShowEquippedScreen();

    public void SetBallNumber(int number, int total) => _gearBallsViewPresenter?.SetNumber(number, total);
    public void SetBallName(string collection, string name) => _gearBallsViewPresenter?.SetName(GearTexts.BallTitle(collection, name));
    public void SetBallLevel(string level) => _gearBallsViewPresenter?.SetLevel(level);
    public void SetBallWeight(string weight) => _gearBallsViewPresenter?.SetWeight(weight);
    public void SetBallCoverstock(string coverstock) => _gearBallsViewPresenter?.SetCoverstock(coverstock);
    public void SetBallHook(float hook) => _gearBallsViewPresenter?.SetHook(hook);
    public void SetBallPrice(int price) => _gearBallsViewPresenter?.SetPrice(price);
    public void SetBallApprovedTKQA(bool approved) => _gearBallsViewPresenter?.SetApprovedTKQA(approved);
    public void SetPinNumber(int number, int total) => _gearPinsViewPresenter?.SetNumber(number, total);
    public void SetPinName(string collection, string name) => _gearPinsViewPresenter?.SetName(GearTexts.PinTitle(collection, name));
    public void SetPinWeight(string weight) => _gearPinsViewPresenter?.SetWeight(weight);
    public void SetPinSize(string size) => _gearPinsViewPresenter?.SetSize(size);
    public void SetPinMaterial(string material) => _gearPinsViewPresenter?.SetMaterial(material);
    public void SetPinCoating(string coating) => _gearPinsViewPresenter?.SetCoating(coating);
    public void SetPinPrice(int price) => _gearPinsViewPresenter?.SetPrice(price);
    public void SetPinApprovedTKQA(bool approved) => _gearPinsViewPresenter?.SetApprovalTKQA(approved);

    // ---------------------------------------------------------------- the hub

    /// <summary>The table position of the alley in use, the standard alley's when the one saved is not in the table.</summary>
    private int AlleyInUsePosition()
    {
        var alleys = _gearAlleysViewPresenter;
        if (alleys is null) return 0;
        int k = alleys.GetIndexOfAlley(GameEngine.environment);
        return k >= 0 ? k : Math.Max(0, alleys.GetIndexOfAlley(Environment.THEME.STANDARD));
    }

    public void SetGearNames()
    {
        if (_gearViewPresenter is not { } hub) return;
        string alley = _gearAlleysViewPresenter is { } a && a.GetAlleyTotal() > 0 ? Localized(a.GetAlleyName(AlleyInUsePosition())) : "";
        string ball = _balls.ballXMLs.Count > 0 ? _balls.GetBallInfo_Name(_balls.selectedBallIndex) : "";
        string pin = _pins.pinXMLs.Count > 0 ? _pins.GetPinInfo_Name(_pins.selectedPinIndex) : "";
        hub.SetGearNames(alley, ball, pin);
    }

    public void SetGearNumbers()
    {
        if (_gearViewPresenter is not { } hub) return;
        hub.SetGearNumbers(AlleyInUsePosition() + 1, _gearAlleysViewPresenter?.GetAlleyTotal() ?? 0,
            _balls.selectedBallIndex + 1, _balls.GetBallCount(), _pins.selectedPinIndex + 1, _pins.GetPinCount());
    }

    private static string Localized(string key) => WidgetText.Service?.GetText(key) ?? key;

    private void SetPlayerName()
    {
        if (PlayerPrefs.HasKey(Constants.NAME_OWNER)) _gearViewPresenter?.SetPlayerText(PlayerPrefs.GetString(Constants.NAME_OWNER));
    }

    /// <summary>The hub shows the picture of the alley in use (the standard alley's for one outside the pictures).</summary>
    public void SetCurrentAlleyImage() => _gearViewPresenter?.SetCurrentAlleyImage((int)GameEngine.environment);

    /// <summary>The counters take the colours of the alley in use; an alley without colours of its own gets white ones.</summary>
    public void SetNumberColors()
    {
        var fe = _frontEnd;
        var (alley, ball, pin, screens) = GameEngine.environment switch
        {
            Environment.THEME.STANDARD => (fe.StandardAlleyGearAlleyHUDColor, fe.StandardAlleyGearBallHUDColor, fe.StandardAlleyGearPinHUDColor, fe.StandardAlleyGearHUDColor),
            Environment.THEME.PIRATE => Same(fe.PirateAlleyGearHUDColor),
            Environment.THEME.CANDY => Same(fe.CandyAlleyGearHUDColor),
            Environment.THEME.STANDARD_COSMIC => Same(fe.CosmicAlleyGearHUDColor),
            Environment.THEME.STANDARD_CHAMPIONS => Same(fe.ChampionsAlleyGearHUDColor),
            _ => Same(Color.white),
        };
        _gearViewPresenter?.SetNumberColors(0, alley);
        _gearViewPresenter?.SetNumberColors(1, ball);
        _gearViewPresenter?.SetNumberColors(2, pin);
        _gearBallsViewPresenter?.SetNumberColor(screens);
        _gearPinsViewPresenter?.SetNumberColor(screens);
        _gearAlleysViewPresenter?.SetNumberColor(screens);
    }

    private static (Color, Color, Color, Color) Same(Color c) => (c, c, c, c);

    /// <summary>Aims the alley screen at the alley in use.</summary>
    public void SetSelectedAlleyInScrollView() => _gearAlleysViewPresenter?.SetSelectedAlleyDestinationIndex();

    // ---------------------------------------------------------------- handlers

    /// <summary>
    /// Steps back: on a detail screen from the price to the padlock, from too little gold to the price, else
    /// off the screen; on the hub off the hub. Only the screen the player is on acts: a second click while
    /// it slides away does not go back again. The hub's names and numbers are written again.
    /// </summary>
    public void Back(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnStandard();
        var current = _fe.CurrentView();
        AnimatedViewPresenter? screen = IsGearAlleysVisible() ? _gearAlleysViewPresenter
            : IsGearBallsVisible() ? _gearBallsViewPresenter
            : IsGearPinsVisible() ? _gearPinsViewPresenter
            : null;
        if (screen is not null)
        {
            if (screen == current)
            {
                var state = StateOf(screen);
                if (state == GEAR_ITEM_STATE.PURCHASE) ShowLocked(screen);
                else if (state == GEAR_ITEM_STATE.NOT_ENOUGH_GOLD) ShowPurchase(screen);
                else _fe.GetPreviousView();
            }
        }
        else if (current is not null && current == _gearViewPresenter) _fe.GetPreviousView();
        SetGearNames();
        SetGearNumbers();
    }

    private static GEAR_ITEM_STATE? StateOf(AnimatedViewPresenter screen) => screen switch
    {
        GearItemViewPresenter i => i.GetState(),
        GearAlleysViewPresenter a => a.GetState(),
        _ => null,
    };

    private static void ShowLocked(AnimatedViewPresenter screen)
    {
        switch (screen)
        {
            case GearItemViewPresenter i: i.ShowLockedScreen(); break;
            case GearAlleysViewPresenter a: a.ShowLockedScreen(); break;
        }
    }

    private static void ShowPurchase(AnimatedViewPresenter screen)
    {
        switch (screen)
        {
            case GearItemViewPresenter i: i.ShowPurchaseScreen(); break;
            case GearAlleysViewPresenter a: a.ShowPurchaseScreen(); break;
        }
    }

    /// <summary>The hub's name field lost focus: its text is the player's name, or its placeholder when left empty.</summary>
    public void ChangeName(object? sender, EventArgs e) => SavePlayerName(Constants.NAME_OWNER);

    private void SavePlayerName(string key)
    {
        if (_gearViewPresenter is not { } hub) return;
        var name = hub.GetPlayerName();
        if (name.Length == 0) name = hub.GetPlayerText();
        PlayerPrefs.SetString(key, name);
    }

    public void GearAlleys(object? sender, EventArgs e) => Open(_gearAlleysViewPresenter);
    public void GearBalls(object? sender, EventArgs e) => Open(_gearBallsViewPresenter);
    public void GearPins(object? sender, EventArgs e) => Open(_gearPinsViewPresenter);

    private void Open(AnimatedViewPresenter? screen)
    {
        _sfx.Menu_SelectStandard();
        if (screen is not null) _fe.GetNextView(screen);
    }

    public void BallUnlock(object? sender, EventArgs e) => Unlock(_gearBallsViewPresenter);
    public void PinUnlock(object? sender, EventArgs e) => Unlock(_gearPinsViewPresenter);
    public void AlleyUnlock(object? sender, EventArgs e) => Unlock(_gearAlleysViewPresenter);

    /// <summary>The padlock was asked to open: the price shows. Nothing is paid yet.</summary>
    private void Unlock(AnimatedViewPresenter? screen)
    {
        _sfx.Menu_SelectSmall();
        _sfx.Locked();
        if (screen is not null) ShowPurchase(screen);
    }

    public void BuyBall(object? sender, EventArgs e)
    {
        if (_gearBallsViewPresenter is not { } screen) return;
        int index = _ballsCarousel.GetItemIndex();
        Buy(screen.GetState(), _balls.GetPriceByIndex(index), screen.ShowNotEnoughGoldScreen, () => _balls.UnlockBallByIndex(index), screen.ShowUseScreen,
            BALL_ITEM + _balls.GetBallInfo_ID(index));
    }

    public void BuyPin(object? sender, EventArgs e)
    {
        if (_gearPinsViewPresenter is not { } screen) return;
        int index = _pinsCarousel.GetItemIndex();
        Buy(screen.GetState(), _pins.GetPriceByIndex(index), screen.ShowNotEnoughGoldScreen, () => _pins.UnlockPinByIndex(index), screen.ShowUseScreen,
            PIN_ITEM + _pins.GetPinInfo_ID(index));
    }

    public void BuyAlley(object? sender, EventArgs e)
    {
        if (_gearAlleysViewPresenter is not { } screen) return;
        Buy(screen.GetState(), screen.GetPriceByCurrentDestination(), screen.ShowNotEnoughGoldScreen, screen.UnlockAlleyByCurrentDestination,
            screen.ShowUseScreen, null);
    }

    /// <summary>
    /// Pays for the item on a screen that shows its price. Too little gold refuses (nothing spent or saved);
    /// enough is spent, the item unlocked and the progress saved once. A Buy that reaches a screen no longer
    /// showing the price (a second click, a repeated callback) does nothing, so nothing is paid twice.
    /// </summary>
    private void Buy(GEAR_ITEM_STATE? state, long price, Action notEnough, Action unlock, Action use, string? spendItem)
    {
        if (state != GEAR_ITEM_STATE.PURCHASE) return;
        _sfx.Menu_SelectSmall();
        var save = _progress;
        if (save.currency < price)
        {
            _sfx.Locked();
            notEnough();
            return;
        }
        _sfx.CoinSpend();
        _sfx.Unlock();
        save.currency -= price;
        unlock();
        _currencyBar.RefreshCurrencyBar(true);
        save.SaveData();
        use();
        if (spendItem is not null) Analytics.LogEventSpendVirtualCurrency(spendItem, Constants.CURRENCY, price);
    }

    public void UseBall(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _gearBallsViewPresenter?.ShowEquippedScreen();
        _balls.SelectPrefabFromCarousel();
        _ballsCarousel.HighlightSelectedBall();
        _progress.SaveData();
    }

    public void UsePin(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _gearPinsViewPresenter?.ShowEquippedScreen();
        _pins.SelectPrefabFromCarousel();
        _pinsCarousel.HighlightSelectedPin();
        _progress.SaveData();
    }

    public void UseAlley(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _gearAlleysViewPresenter?.ShowEquippedScreen();
        _gearAlleysViewPresenter?.UseAlleyByCurrentDestination();
        SetCurrentAlleyImage();
        _progress.SaveData();
    }

    /// <summary>Free gold: the in-house interstitial shows and the reward is granted at once; the screen's state stays.</summary>
    public void Ads(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        _root.LoadAdInterstitial();
        _currencyBar.GiveCreditsForAd();
    }

    public void GoToShopGP(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        if (_shop.GetShopGPView() is { } packs) _fe.GetNextView(packs);
    }

    public void LeaderboardInfo(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        // the front end's leaderboard controller is made after this one
        if (LeaderboardController.instance?._leaderboardViewPresenter is { } board) _fe.GetNextView(board);
    }
}
