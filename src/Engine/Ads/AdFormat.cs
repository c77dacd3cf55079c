namespace Tenpin.Engine;

/// <summary>The kinds of ad the simulated network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
