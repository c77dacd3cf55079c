namespace Tenpin.Engine;

/// <summary>
/// A full-screen ad that counts down and grants its reward at the end of the count; only then does its
/// close button appear. Closing it earlier (Escape) grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>As <see cref="InterstitialAd.Load"/>, for a rewarded ad.</summary>
    public static void Load(string adUnitId, Action<RewardedAd?, AdError?> loaded)
    {
        var network = AdNetwork.Current;
        network.Load(AdFormat.Rewarded, adUnitId, () => new RewardedAd(network, adUnitId), loaded);
    }

    /// <summary>Shows the ad; whether it came on the screen. <paramref name="earned"/> is called back once, when the count ends.</summary>
    public bool Show(Action<AdReward> earned)
    {
        ArgumentNullException.ThrowIfNull(earned);
        return Present(earned);
    }
}
