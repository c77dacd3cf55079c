namespace Tenpin.Engine;

/// <summary>How the simulated ad network answers for one ad unit (set by tests; every unit fills by default).</summary>
public enum AdFill
{
    /// <summary>Loads answer with an ad, and the ad shows.</summary>
    Fill,
    /// <summary>Loads answer "no fill": there is no ad to give.</summary>
    NoFill,
    /// <summary>Loads fail as if the network could not be reached.</summary>
    LoadError,
    /// <summary>Loads answer with an ad, but showing it fails.</summary>
    ShowError,
}
