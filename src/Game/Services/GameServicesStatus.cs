namespace Tenpin.Services;

/// <summary>How a request to the game services ended.</summary>
public enum GameServicesStatus
{
    Success,
    /// <summary>The player is not signed in, or declined the sign-in.</summary>
    NotAuthenticated,
    /// <summary>The service could not be reached or failed.</summary>
    InternalError,
}
