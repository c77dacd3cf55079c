namespace Tenpin.Engine;

/// <summary>Why an ad did not load or did not show.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NETWORK_ERROR = 2;
    public const int NO_FILL = 3;
    public const int SHOW_FAILED = 4;
    public const int ALREADY_SHOWN = 5;
    public const int ANOTHER_AD_SHOWING = 6;

    public override string ToString() => $"{Message} ({Code})";
}
