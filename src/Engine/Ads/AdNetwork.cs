namespace Tenpin.Engine;

/// <summary>
/// A local stand-in for an ad network, one per runtime (made on first use). It starts after a short
/// delay, answers loads of banners, interstitials and rewarded ads by ad unit after a short delay, and
/// shows them in the window as overlays above every canvas of the game: a full-width banner strip at
/// the top, and full-screen ads over a veil that takes every pointer event below it. Nothing is asked of
/// any server. Like a real network's library it calls back on a thread of its own (loads, opened,
/// closed, failed shows, rewards); <see cref="RunOnMainThread"/> hands work back to the game's thread.
/// Tests choose per ad unit whether loads fill, find no fill, fail, or load an ad that fails to show.
/// </summary>
public sealed class AdNetwork : IEngineModule, IKeyInterceptor
{
    public const float DefaultStartSeconds = 0.5f;
    public const float DefaultAnswerSeconds = 0.3f;
    public const float DefaultRewardSeconds = 5f;
    /// <summary>How many of the latest loads <see cref="Loads"/> keeps.</summary>
    public const int LoadsKept = 512;

    /// <summary>Seconds (unscaled) from <see cref="Start"/> to its completion.</summary>
    public float startSeconds = DefaultStartSeconds;
    /// <summary>Seconds (unscaled) from a load to its answer.</summary>
    public float answerSeconds = DefaultAnswerSeconds;
    /// <summary>Seconds (unscaled) a rewarded ad counts down before it grants its reward.</summary>
    public float rewardSeconds = DefaultRewardSeconds;
    /// <summary>What a rewarded ad grants.</summary>
    public AdReward reward = new("reward", 1);

    private readonly Runtime runtime;
    private readonly AdWorker worker = new();
    private readonly Dictionary<string, AdFill> fills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> loadCounts = new(StringComparer.Ordinal);
    private readonly Queue<AdLoadRecord> loads = new();
    private readonly List<(double due, Action answer)> answers = new();
    private readonly List<BannerAd> banners = new();
    private AdOverlay? overlay;
    private Action<AdReward>? earned;
    private bool rewardGiven;
    private float countdown;
    private int countdownShown;
    private bool started;

    ModuleOrder IEngineModule.Order => ModuleOrder.Other;

    private AdNetwork(Runtime runtime) => this.runtime = runtime;

    /// <summary>The current runtime's network.</summary>
    public static AdNetwork Current => For(Runtime.Current);

    /// <summary>The network of <paramref name="runtime"/>, added to it on first use.</summary>
    public static AdNetwork For(Runtime runtime) => runtime.GetModule<AdNetwork>() ?? runtime.AddModule(new AdNetwork(runtime));

    /// <summary>The thread the network calls back on.</summary>
    public int CallbackThreadId => worker.ThreadId;

    /// <summary>Whether <see cref="Start"/> has completed.</summary>
    public bool IsStarted { get; private set; }

    // ---- starting and handing work back ----

    /// <summary>
    /// Starts the network; <paramref name="completed"/> is called on the callback thread once it is ready.
    /// Only the first call starts it; a later one is called back at once.
    /// </summary>
    public void Start(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (started)
        {
            if (IsStarted) worker.Post(completed);
            else Answer(startSeconds, () => worker.Post(completed));
            return;
        }
        started = true;
        Answer(startSeconds, () =>
        {
            IsStarted = true;
            worker.Post(completed);
        });
    }

    /// <summary>Hands work from any thread to the game's thread: it runs in a later frame, in order.</summary>
    public void RunOnMainThread(Action work) => runtime.MainThread.Post(work);

    // ---- what tests set and read ----

    /// <summary>How loads of <paramref name="adUnitId"/> are answered from now on.</summary>
    public void SetFill(string adUnitId, AdFill fill) => fills[adUnitId] = fill;

    public AdFill FillOf(string adUnitId) => fills.TryGetValue(adUnitId, out var f) ? f : AdFill.Fill;

    /// <summary>The latest loads asked, oldest first (at most <see cref="LoadsKept"/>).</summary>
    public IReadOnlyCollection<AdLoadRecord> Loads => loads;

    /// <summary>Loads of <paramref name="adUnitId"/> asked in this run.</summary>
    public int LoadCount(string adUnitId) => loadCounts.TryGetValue(adUnitId, out var n) ? n : 0;

    /// <summary>Loads asked whose answers have not been handed to the callback thread yet.</summary>
    public int AnswersDue => answers.Count;

    /// <summary>Waits until every callback handed to the callback thread so far has run; false on a time-out.</summary>
    public bool WaitForCallbacks(int timeoutMilliseconds = 5000) => worker.WaitIdle(timeoutMilliseconds);

    /// <summary>The full-screen ad on the screen, or none.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Seconds left on the rewarded ad's count; 0 when none is counting.</summary>
    public float CountdownLeft => Showing is RewardedAd ? MathF.Max(0, countdown) : 0;

    /// <summary>The close button of the full-screen ad, while it can be pressed.</summary>
    public Button? CloseButton => overlay?.CloseButtonIfShown;

    /// <summary>The count shown on a rewarded ad.</summary>
    public Text? CountdownText => Showing is RewardedAd ? overlay?.Countdown : null;

    /// <summary>The strip of the banner on the screen, or none.</summary>
    public RectTransform? BannerStrip => overlay?.BannerStrip;

    /// <summary>The full-screen veil (which takes every pointer event below it), while an ad shows.</summary>
    public RectTransform? Veil => overlay?.VeilRect;

    /// <summary>Closes the full-screen ad as its close button (or Escape) does; false when none is on the screen.</summary>
    public bool CloseShowing()
    {
        var ad = Showing;
        if (ad is null) return false;
        Showing = null;
        earned = null;
        runtime.GetModule<InputModule>()?.RemoveKeyInterceptor(this);
        overlay?.HideFullScreen();
        ad.RaiseClosed();
        return true;
    }

    /// <summary>While a full-screen ad is up, Escape is its close button and reaches nothing else.</summary>
    bool IKeyInterceptor.InterceptKeyDown(KeyCode key)
    {
        if (key != KeyCode.Escape || Showing is null) return false;
        CloseShowing();
        return true;
    }

    // ---- loading and showing (the game's thread) ----

    internal void Load<T>(AdFormat format, string adUnitId, Func<T> make, Action<T?, AdError?> loaded, Action<T?>? onMainThread = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(loaded);
        loads.Enqueue(new AdLoadRecord(format, adUnitId, runtime.Clock.frameCount));
        if (loads.Count > LoadsKept) loads.Dequeue();
        loadCounts[adUnitId] = LoadCount(adUnitId) + 1;
        Answer(answerSeconds, () =>
        {
            var fill = FillOf(adUnitId);
            if (fill is AdFill.Fill or AdFill.ShowError)
            {
                var ad = make();
                onMainThread?.Invoke(ad);
                worker.Post(() => loaded(ad, null));
            }
            else
            {
                var error = fill == AdFill.NoFill
                    ? new AdError(AdError.NO_FILL, "No ad to show.")
                    : new AdError(AdError.NETWORK_ERROR, "The ad network could not be reached.");
                onMainThread?.Invoke(null);
                worker.Post(() => loaded(null, error));
            }
        });
    }

    /// <summary>Calls back on the callback thread unless the ad has been let go by then.</summary>
    internal void CallBack(FullScreenAd ad, Action raise) => worker.Post(() =>
    {
        if (!ad.IsDestroyed) raise();
    });

    internal void Present(FullScreenAd ad, Action<AdReward>? reward)
    {
        Showing = ad;
        earned = reward;
        rewardGiven = false;
        countdown = ad is RewardedAd ? MathF.Max(0, rewardSeconds) : 0;
        countdownShown = -1;
        Overlay().ShowFullScreen(ad, this);
        runtime.GetModule<InputModule>()?.AddKeyInterceptor(this);
        if (ad is RewardedAd) Count(0);
    }

    internal void RefreshBanners()
    {
        for (int i = banners.Count - 1; i >= 0; i--)
            if (banners[i].IsDestroyed) banners.RemoveAt(i);
        BannerAd? shown = null;
        foreach (var b in banners) if (b.IsVisible) shown = b;
        if (shown is null && overlay is null) return;
        Overlay().ShowBanner(shown);
    }

    internal void Track(BannerAd banner)
    {
        if (!banners.Contains(banner)) banners.Add(banner);
    }

    private AdOverlay Overlay()
    {
        if (overlay) return overlay!;
        return overlay = AdOverlay.Create(runtime, this);
    }

    private void Answer(float seconds, Action answer) =>
        answers.Add((runtime.Clock.unscaledTime + Math.Max(0, seconds), answer));

    // ---- the frame ----

    void IEngineModule.BeginFrame()
    {
        if (answers.Count > 0) RunDueAnswers();
        if (Showing is RewardedAd) Count(runtime.Clock.unscaledDeltaTime);
    }

    private void RunDueAnswers()
    {
        double now = runtime.Clock.unscaledTime;
        // answers made now may ask for more: those wait for a later frame
        int n = answers.Count;
        for (int i = 0; i < n && i < answers.Count;)
        {
            if (answers[i].due > now) { i++; continue; }
            var answer = answers[i].answer;
            answers.RemoveAt(i);
            n--;
            answer();
        }
    }

    private void Count(float dt)
    {
        countdown -= dt;
        int shown = Math.Max(0, (int)MathF.Ceiling(countdown));
        if (shown != countdownShown)
        {
            countdownShown = shown;
            overlay?.SetCountdown(shown);
        }
        if (countdown > 0 || rewardGiven) return;
        rewardGiven = true;
        var give = earned;
        var ad = Showing!;
        var what = reward;
        if (give is not null) CallBack(ad, () => give(what));
        overlay?.RewardEarned();
    }

    void IEngineModule.Shutdown()
    {
        runtime.GetModule<InputModule>()?.RemoveKeyInterceptor(this);
        worker.Dispose();
    }
}
