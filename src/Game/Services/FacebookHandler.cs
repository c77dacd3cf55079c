namespace Tenpin.Services;

/// <summary>The product's social page. Nothing calls it: the application root opens the page itself.</summary>
public static class FacebookHandler
{
    public static void VisitFanpage(string facebookApp, string defaultUrl) => NativeUtilities.OpenUrl(facebookApp, defaultUrl);
}
