using Tenpin.Ads;
using Tenpin.Audio;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The shop's controller: the hub and the gold packs screen, both offering free gold for a rewarded
/// video. The gold itself arrives through the video's reward alert. Leaving the gold packs puts back
/// what the screen below needs: the settings' toggle listeners, the gear carousels' item.
/// </summary>
public sealed class ShopController
{
    public static ShopController? instance => Instances<ShopController>.Get();

    public const string PANEL_SHOP = "FE/UI/Canvas/Panel_Shop";
    public const string PANEL_GOLD_PACKS = "FE/UI/Canvas/Panel_GoldPacks";

    public ShopViewPresenter? _shopViewPresenter;
    public GoldPacksViewPresenter? _goldPacksViewPresenter;

    private readonly SFXManager _sfx;
    private readonly AdMediation _ads;
    private readonly FEController _fe;
    private readonly BallsCarousel _balls;
    private readonly PinsCarousel _pins;

    public ShopController()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _ads = Instances<AdMediation>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _balls = Instances<BallsCarousel>.Require(this);
        _pins = Instances<PinsCarousel>.Require(this);
        Instances<ShopController>.Set(this);
        _shopViewPresenter = UIController.FindPanel<ShopViewPresenter>(PANEL_SHOP);
        _goldPacksViewPresenter = UIController.FindPanel<GoldPacksViewPresenter>(PANEL_GOLD_PACKS);
        Subscribe(true);
    }

    public void Teardown()
    {
        Subscribe(false);
        Instances<ShopController>.Clear(this);
    }

    private void Subscribe(bool on)
    {
        MainMenuController.Wire(on, _shopViewPresenter?.GoldPacksButton, GoldPacks);
        MainMenuController.Wire(on, _shopViewPresenter?.WatchAdsButton, Ads);
        MainMenuController.Wire(on, _shopViewPresenter?.BackButton, Back);
        MainMenuController.Wire(on, _goldPacksViewPresenter?.AdButton, Ads);
        MainMenuController.Wire(on, _goldPacksViewPresenter?.BackButton, Back);
    }

    public ShopViewPresenter? GetShopView() => _shopViewPresenter;
    public GoldPacksViewPresenter? GetShopGPView() => _goldPacksViewPresenter;

    public void GoldPacks(object? sender, EventArgs e)
    {
        if (_fe.CurrentView() != _shopViewPresenter) return;
        _sfx.Menu_SelectStandard();
        _shopViewPresenter?.GoldPacks();
        if (_goldPacksViewPresenter is not null) _fe.GetNextView(_goldPacksViewPresenter);
    }

    /// <summary>Asks for a free-gold video; the gold comes with its reward, if it is watched to its end.</summary>
    public void Ads(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _ads.ShowAd(AdMediation.LOCATION.FREEGOLD);
    }

    /// <summary>Leaves the hub or the gold packs; a Back of a screen that is not on top (one already leaving) does nothing.</summary>
    public void Back(object? sender, EventArgs e)
    {
        var current = _fe.CurrentView();
        if (current is null) return;
        if (ReferenceEquals(sender, _shopViewPresenter?.BackButton) && current != _shopViewPresenter) return;
        if (ReferenceEquals(sender, _goldPacksViewPresenter?.BackButton) && current != _goldPacksViewPresenter) return;
        _sfx.Menu_ReturnStandard();
        _shopViewPresenter?.Back();
        _fe.GetPreviousView();
        RestoreScreenBelow();
    }

    /// <summary>What the screen that comes back on top needs again.</summary>
    public void RestoreScreenBelow()
    {
        // a gear screen turns its carousel back to its faced item (the ring's easing starts again); the gear
        // and settings controllers are made after this one, so they are looked up here
        var below = _fe.CurrentView();
        if (GearController.instance is { } gear && below is not null)
        {
            if (below == gear.GetBallView()) _balls.Select(_balls.GetItemIndex());
            else if (below == gear.GetPinView()) _pins.Select(_pins.GetItemIndex());
        }
        var settings = SettingsController.instance;
        if (settings is not null && _fe.CurrentView() == settings.GetSettingsView())
        {
            settings.SetToggles();
            settings.AddToggles();
        }
    }

    /// <summary>The hub's leave animation alone (the currency tab and the back key use it).</summary>
    public void ShopViewBackSelected() => _shopViewPresenter?.Back();
}
