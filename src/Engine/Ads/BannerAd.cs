namespace Tenpin.Engine;

/// <summary>
/// A banner of the simulated network: a strip across the full width of the window, at its top, over
/// every canvas of the game. It appears once loaded unless hidden. <see cref="Loaded"/> and
/// <see cref="LoadFailed"/> come on the network's callback thread.
/// </summary>
public sealed class BannerAd
{
    private readonly AdNetwork network;
    private volatile bool destroyed;
    private bool wanted = true;

    public BannerAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        network = AdNetwork.Current;
        AdUnitId = adUnitId;
        network.Track(this);
    }

    public string AdUnitId { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed => destroyed;
    /// <summary>Whether the strip is on the screen.</summary>
    public bool IsVisible => IsLoaded && wanted && !destroyed;

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;

    /// <summary>Asks for the banner's ad; it shows when it comes (unless hidden).</summary>
    public void Load()
    {
        if (destroyed) return;
        network.Load<BannerAd>(AdFormat.Banner, AdUnitId, () => this, (ad, error) =>
        {
            if (destroyed) return;
            if (error is null) Loaded?.Invoke();
            else LoadFailed?.Invoke(error);
        }, onMainThread: ad =>
        {
            if (ad is null || destroyed) return;
            IsLoaded = true;
            network.RefreshBanners();
        });
    }

    public void Show()
    {
        wanted = true;
        network.RefreshBanners();
    }

    public void Hide()
    {
        wanted = false;
        network.RefreshBanners();
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        destroyed = true;
        network.RefreshBanners();
    }
}
