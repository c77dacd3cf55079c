namespace Tenpin.Engine;

/// <summary>A full-screen ad with a close button, loaded by ad unit from the current runtime's simulated network.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override AdFormat Format => AdFormat.Interstitial;

    /// <summary>
    /// Asks for an interstitial of <paramref name="adUnitId"/>; after a short delay <paramref name="loaded"/>
    /// is called on the network's callback thread with the ad, or with no ad and the reason.
    /// </summary>
    public static void Load(string adUnitId, Action<InterstitialAd?, AdError?> loaded)
    {
        var network = AdNetwork.Current;
        network.Load(AdFormat.Interstitial, adUnitId, () => new InterstitialAd(network, adUnitId), loaded);
    }

    /// <summary>Shows the ad; whether it came on the screen.</summary>
    public bool Show() => Present(null);
}
