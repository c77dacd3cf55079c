namespace Tenpin.Progress;

/// <summary>The platform's own cloud copy of the save; on this host the copy goes through <see cref="GooglePlay"/>.</summary>
public static class Cloud
{
    public static void Save(string data) { }
}
