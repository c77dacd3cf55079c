using System.Globalization;
using Tenpin.Ads;
using Tenpin.Services;

namespace Tenpin.InGame;

/// <summary>The commercial-break offer's part of the in-game menu: showing it and its two answers.</summary>
public partial class GameMenuController
{
    /// <summary>Shows or hides the offer, with the main camera on the break's view while it is up.</summary>
    public void ShowCommercialBreak(bool show)
    {
        if (show)
        {
            InputControl.instance?.AbortGesture();
            _offerGame = Game.instance;
        }
        if (CameraMain.instance is { } camera)
            camera.SetCameraStateImmediate(show ? CameraBase.CAMERA_STATE.COMMERCIAL_BREAK : camera.GetPickupBallCameraState());
        if (_commercialBreakViewPresenter is not { } offer) return;
        offer.is2X = Frames == 5;
        if (!offer.is2X) offer.Set3XAnimator();
        offer.ShowAnimated(show, 0f);
    }

    // the game the offer was shown for: an offer made as that game loads stays up through its start
    private Game? _offerGame;

    /// <summary>Whether the offer is up for <paramref name="game"/> and still waits for its answer.</summary>
    private bool OfferWaitsIn(Game? game) => OfferAwaitsAnswer() && game is not null && ReferenceEquals(_offerGame, game);

    /// <summary>The offer is up and still waiting for its answer.</summary>
    private bool OfferAwaitsAnswer() => _commercialBreakViewPresenter is { } offer && offer.IsVisible() && offer.isAnswerable;

    /// <summary>Accept: the break's video; its reward raises this game's gold at game over.</summary>
    public void ConfirmCommercialGold(object? sender, EventArgs e)
    {
        if (!OfferAwaitsAnswer()) return;
        _commercialBreakViewPresenter!.isAnswerable = false;
        _sfx.Menu_ReturnStandard();
        _commercialBreakRequested = true;
        ShowCommercialBreak(false);
        _ads.ShowAd(Frames == 5 ? AdMediation.LOCATION.COMMERCIAL_BREAK_FRAMES5 : AdMediation.LOCATION.COMMERCIAL_BREAK);
        Analytics.LogEventCustom("commercial_break_accept frame " + CurrentFrame());
    }

    /// <summary>Decline: play goes on at once.</summary>
    public void ContinueCommercialGold(object? sender, EventArgs e)
    {
        if (!OfferAwaitsAnswer()) return;
        _commercialBreakViewPresenter!.isAnswerable = false;
        _sfx.Menu_ReturnStandard();
        ShowCommercialBreak(false);
        _hud.ContinueGameFromCommercialBreak();
        Analytics.LogEventCustom("commercial_break_decline frame " + CurrentFrame());
    }

    private static string CurrentFrame() => (GameMode.instance?.GetFrame() ?? 0).ToString(CultureInfo.InvariantCulture);
}
