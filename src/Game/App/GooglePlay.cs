namespace Tenpin;

/// <summary>
/// The game-services wrapper, in the form the save needs: the cloud copy is written only for a signed-in
/// player, and this host signs nobody in yet.
/// </summary>
public static class GooglePlay
{
    public const string currentSaveName = "snapshotTemp";

    public static bool IsSignedIn() => false;

    /// <summary>Writes the current encrypted save document as the saved game, when signed in.</summary>
    public static void SaveToCloud()
    {
        if (!IsSignedIn()) return;
    }
}
