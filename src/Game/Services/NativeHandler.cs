using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.FrontEnd;

namespace Tenpin.Services;

/// <summary>
/// Receives the host's callback messages on the application root's object "GameEngine" and forwards each
/// to the game. Only the twelve methods below are callbacks; the host drops any other name.
/// </summary>
public sealed class NativeHandler : Component
{
    /// <summary>The scene object the host delivers its callbacks to.</summary>
    public const string OBJECT_NAME = "GameEngine";

    private static readonly HashSet<string> callbacks = new(StringComparer.Ordinal)
    {
        nameof(CloseApplication), nameof(FacebookVisitFanpage), nameof(GooglePlaySignIn), nameof(GooglePlayShowAchievements),
        nameof(GooglePlayShowLeaderboards), nameof(GooglePlayShowWindow), nameof(GooglePlayCloudLoad), nameof(CloudLoad),
        nameof(SocialAuthenticate), nameof(SocialShowLeaderboards), nameof(VideoReward), nameof(AnalyticsAppTrackingTransparency),
    };

    /// <summary>The callback names, in no particular order.</summary>
    public static IReadOnlyCollection<string> CallbackNames => callbacks;

    public static bool IsCallback(string? method) => method is not null && callbacks.Contains(method);

    // the first scene's root (on this object), loader and sounds, all made before the receiver
    private GameEngine _root = null!;
    private LoadManager _loader = null!;
    private SFXManager _sfx = null!;

    protected override void Awake()
    {
        _root = Instances<GameEngine>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
    }

    /// <summary>Quits: the run ends once this frame is over, as when the window is closed; nothing is saved.</summary>
    [Message]
    public void CloseApplication() => Runtime.Current.Quit();

    [Message]
    public void FacebookVisitFanpage()
    {
        _sfx.Menu_SelectSmall();
        _root.VisitFacebookFanpage();
    }

    [Message] public void GooglePlaySignIn() => GooglePlay.SignIn(false);

    [Message] public void GooglePlayShowAchievements() => GooglePlay.ShowAchievements();

    /// <summary>During a game the high-score board of the alley being played, otherwise (or without one) every board.</summary>
    [Message]
    public void GooglePlayShowLeaderboards()
    {
        if (Game.instance)
        {
            var id = GameCenter.HighScoreLeaderboard(_loader.currentTheme);
            if (id.Length > 0)
            {
                GooglePlay.ShowLeaderboard(id);
                return;
            }
        }
        GooglePlay.ShowLeaderboards();
    }

    [Message] public void GooglePlayShowWindow() => GooglePlay.ShowWindow();

    [Message] public void GooglePlayCloudLoad() => GooglePlay.LoadFromCloud();

    // the player chose the cloud copy in a dialog: it is applied whatever the local save holds
    [Message] public void CloudLoad(string data) => _root.LoadCloudData(data, chosen: true);

    [Message]
    public void SocialAuthenticate()
    {
        _sfx.Menu_SelectSmall();
        GameCenter.SignIn(false);
    }

    [Message] public void SocialShowLeaderboards() => _sfx.Menu_SelectSmall();

    /// <summary>The free-gold reward: granted only when the reward alert that opened recorded one, and only once.</summary>
    [Message]
    public void VideoReward()
    {
        if (AndroidNativeHelper.plugin?.ConsumePendingReward() != true)
        {
            Log.Warn("A video reward arrived with no reward pending; nothing was granted.");
            return;
        }
        CurrencyBarController.instance?.GiveCreditsForAd(); // optional
    }

    [Message]
    public void AnalyticsAppTrackingTransparency(string accept) =>
        Analytics.LogEventCustom("App Tracking Transparency", "Authorization", accept ?? "");
}
