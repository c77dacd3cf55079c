using Tenpin.Ads;

namespace Tenpin.InGame;

public partial class GameMenuController
{
    /// <summary>
    /// The back key during a game: an in-house interstitial closes first; then, by the view on top, the
    /// pause menu opens, a dialog steps back, the pause menu or the leaderboard closes, or the game-over
    /// view returns to the main 
    /// </summary>
    private void OnBackKey(BackKeyPressed _)
    {
        // an in-house interstitial over the game closes first, as its close button would
        if (AdInterstitialController.instance is { } inHouse && inHouse.IsVisible())
        {
            inHouse.CloseAd(null, EventArgs.Empty);
            return;
        }
        var view = CurrentView();
        if (!view)
        {
            _hud.PauseGame(null, EventArgs.Empty);
        }
        else if (view == GetGameOverView() || view == GetGameOverMultiplayerView())
        {
            ReturnToMainMenu();
        }
        else if (view == GetConfirmationView() || view == GetConfirmationRestartView() || view == GetConfirmationMainMenuView())
        {
            GetPreviousView();
            if (CurrentView() is { } top && top == GetPauseView())
            {
                SetToggles();
                AddToggles();
            }
        }
        else if (view == GetPauseView())
        {
            _currencyBar.ShowCurrencyBar(false);
            GetPreviousView();
            RemoveToggles();
        }
        else if (view == GetLeaderboardController().GetLeaderboardView())
        {
            GetLeaderboardController().Back(null, EventArgs.Empty);
        }
        else
        {
            _hud.PauseGame(null, EventArgs.Empty);
        }
    }
}
