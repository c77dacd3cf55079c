namespace Tenpin.Engine;

/// <summary>
/// A loaded full-screen ad of the simulated network (an interstitial or a rewarded ad). It shows once;
/// its <see cref="Opened"/>, <see cref="Closed"/> and <see cref="ShowFailed"/> events come on the network's
/// callback thread, never on the game's, and none comes once the ad is destroyed.
/// </summary>
public abstract class FullScreenAd
{
    private volatile bool destroyed;

    private protected FullScreenAd(AdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    internal AdNetwork Network { get; }
    public string AdUnitId { get; }
    public abstract AdFormat Format { get; }

    /// <summary>Whether it has been shown (or a show was tried); an ad shows once.</summary>
    public bool WasShown { get; private set; }
    public bool IsDestroyed => destroyed;
    /// <summary>Whether it is on the screen now.</summary>
    public bool IsShowing => ReferenceEquals(Network.Showing, this);

    /// <summary>The ad came on the screen.</summary>
    public event Action? Opened;
    /// <summary>The ad left the screen (its close button, or Escape).</summary>
    public event Action? Closed;
    /// <summary>A show was asked and nothing came on the screen.</summary>
    public event Action<AdError>? ShowFailed;

    /// <summary>Whether the ad is ready to show: loaded, not shown yet and not let go. (A show can still fail.)</summary>
    public bool CanShow() => !destroyed && !WasShown;

    /// <summary>Lets the ad go: it can no longer be shown and raises no more events (one on the screen stays until closed).</summary>
    public void Destroy() => destroyed = true;

    /// <summary>Puts the ad on the screen; false, with <see cref="ShowFailed"/> called back, when nothing showed.</summary>
    private protected bool Present(Action<AdReward>? earned)
    {
        AdError? refused = destroyed || WasShown ? new AdError(AdError.ALREADY_SHOWN, "The ad was already shown or let go.")
            : Network.Showing is not null ? new AdError(AdError.ANOTHER_AD_SHOWING, "Another ad is on the screen.")
            : Network.FillOf(AdUnitId) == AdFill.ShowError ? new AdError(AdError.SHOW_FAILED, "The ad could not be shown.")
            : null;
        WasShown = true;
        if (refused is not null)
        {
            Network.CallBack(this, () => ShowFailed?.Invoke(refused));
            return false;
        }
        Network.Present(this, earned);
        Network.CallBack(this, () => Opened?.Invoke());
        return true;
    }

    internal void RaiseClosed() => Network.CallBack(this, () => Closed?.Invoke());
}
