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

    public ShopController()
    {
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
        if (FEController.instance?.CurrentView() != _shopViewPresenter) return;
        SFXManager.instance?.Menu_SelectStandard();
        _shopViewPresenter?.GoldPacks();
        if (_goldPacksViewPresenter is not null) FEController.instance?.GetNextView(_goldPacksViewPresenter);
    }

    /// <summary>Asks for a free-gold video; the gold comes with its reward, if it is watched to its end.</summary>
    public void Ads(object? sender, EventArgs e)
    {
        SFXManager.instance?.Menu_SelectStandard();
        AdMediation.instance?.ShowAd(AdMediation.LOCATION.FREEGOLD);
    }

    /// <summary>Leaves the hub or the gold packs; a Back of a screen that is not on top (one already leaving) does nothing.</summary>
    public void Back(object? sender, EventArgs e)
    {
        var fe = FEController.instance;
        var current = fe?.CurrentView();
        if (current is null) return;
        if (ReferenceEquals(sender, _shopViewPresenter?.BackButton) && current != _shopViewPresenter) return;
        if (ReferenceEquals(sender, _goldPacksViewPresenter?.BackButton) && current != _goldPacksViewPresenter) return;
        SFXManager.instance?.Menu_ReturnStandard();
        _shopViewPresenter?.Back();
        fe!.GetPreviousView();
        RestoreScreenBelow();
    }

    /// <summary>What the screen that comes back on top needs again.</summary>
    public void RestoreScreenBelow()
    {
        // a gear screen turns its carousel back to its faced item (the ring's easing starts again)
        var below = FEController.instance?.CurrentView();
        if (GearController.instance is { } gear && below is not null)
        {
            if (below == gear.GetBallView()) BallsCarousel.instance?.Select(BallsCarousel.instance.GetItemIndex());
            else if (below == gear.GetPinView()) PinsCarousel.instance?.Select(PinsCarousel.instance.GetItemIndex());
        }
        var settings = SettingsController.instance;
        if (settings is not null && FEController.instance?.CurrentView() == settings.GetSettingsView())
        {
            settings.SetToggles();
            settings.AddToggles();
        }
    }

    /// <summary>The hub's leave animation alone (the currency tab and the back key use it).</summary>
    public void ShopViewBackSelected() => _shopViewPresenter?.Back();
}
