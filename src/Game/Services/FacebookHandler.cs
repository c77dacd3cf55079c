namespace Tenpin.Services;

/// <summary>The product's social page.</summary>
public static class FacebookHandler
{
    public static void VisitFanpage(string facebookApp, string defaultUrl) => NativeUtilities.OpenUrl(facebookApp, defaultUrl);
}
