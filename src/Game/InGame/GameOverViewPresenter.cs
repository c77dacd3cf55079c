/*
 * Runs the single-player game-over screen as one chain of coroutines: AnimationCoroutine parks the
 * panel below the screen, holds while an ad is open, then runs Intro and CountUp one after the
 * other. Score and base gold have to be set before that chain reads them, and the high score
 * before the count is compared with it. Nearly all timings are fractions of one unit,
 * _gameOverDuration, so the staging stretches or shrinks as a whole. The numbers on screen pass
 * through TweenPlayerScore and TweenGoldReward, which drop repeats and drive the sounds, the
 * record and the currency bar.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tenpin.Ads;
using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The single-player game-over screen. It asks for the game-over ad and waits while one is shown, slides
/// up and counts up the final score (celebrating a new alley best), the base gold, the multiplier coins
/// of the settings and the commercial-break bonus, then brings in its buttons. The gold it shows ends at
/// the reward the in-game menu credited; the currency bar counts along.
/// </summary>
public class GameOverViewPresenter : MenuPanelViewPresenter
{
    /// <summary>The show duration of the whole staging: G = this − the slide's own duration.</summary>
    public const float STAGING_DURATION = 5f;
    /// <summary>Real seconds after which a game-over ad that never reports its close no longer holds the screen.</summary>
    public const float AD_WAIT_LIMIT = 120f;

    public ButtonViewPresenter? Blocker;
    public ImagesViewPresenter? Icon;
    public LabelViewPresenter? Name;
    public LabelViewPresenter[]? Text;
    public LabelViewPresenter? PlayerScore;
    public LabelViewPresenter? PlayerHighScore;
    public LabelViewPresenter? GoldMultiplier;
    /// <summary>
    /// One coin per multiplier step; CountUp uses indexes 0 and 1 for x2, then 2 and 3 for x4.
    /// </summary>
    public ImageViewPresenter[] GoldMultiplierCoins = Array.Empty<ImageViewPresenter>();
    /// <summary>
    /// Indexed from the multiplier already reached by the coins (0, 2 or 4), with two or three
    /// icons used from there, so the longest case needs seven entries.
    /// </summary>
    public ImageViewPresenter[] AdMultiplierIcons = Array.Empty<ImageViewPresenter>();
    public LabelViewPresenter? NumGold;
    public ButtonViewPresenter? Facebook;
    public ButtonViewPresenter? GameCentre;
    public ButtonViewPresenter? GooglePlay;
    public ButtonViewPresenter? FreeGold;
    public ButtonViewPresenter? PlayAgain;
    public ButtonViewPresenter? MainMenuButton;
    /// <summary>The sparkles that play while the screen is up.</summary>
    public GameOverSparkles? LoopingParticles;

    private SceneObject? _gameObject;
    /// <summary>
    /// The one game-service button this screen shows and animates; it is also one of the public
    /// button fields, which is why Show hides those first.
    /// </summary>
    private ButtonViewPresenter? _appleGoogleButton;

    /// <summary>
    /// Last whole number written to the score label; null makes the next step write even when the
    /// value is 0.
    /// </summary>
    private int? _displayScore;
    public int _playerScore;
    /// <summary>
    /// Where Intro stops counting, 30% of the score rounded down, and where CountUp carries on.
    /// </summary>
    private int _preAdPlayerScore;
    private int _highScore;
    private bool _newHighScore;
    private int? _displayGoldReward;
    public int _baseGold;
    /// <summary>
    /// The slide's own length, kept because showAnimDuration is overwritten with the length of the
    /// whole staging.
    /// </summary>
    private float _originalShowDuration;
    private float _gameOverDuration;
    /// <summary>Set while the staging waits for the game-over ad to close.</summary>
    public bool _isAnimationPaused;

    /// <summary>What the staging has reached: the multiplier texts shown in order, and whether it has ended.</summary>
    public readonly List<string> multiplierTexts = new();
    /// <summary>
    /// Turns true only in EnableMainMenuButton, which can come a little after isCountingUp has gone
    /// false.
    /// </summary>
    public bool isStagingDone;
    public bool isCountingUp;

    /// <summary>G, the time unit of the count-up.</summary>
    public float GameOverDuration => _gameOverDuration;

    // the first scene's objects, which outlive the screen
    private LoadManager _loader = null!;
    private SFXManager _sfx = null!;
    private AdMediation _ads = null!;
    private CurrencyBarController _currencyBar = null!;
    private LoadingScreenController _loadingScreen = null!;
    private TransitionsController _transitions = null!;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _loader = Instances<LoadManager>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
        _ads = Instances<AdMediation>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _loadingScreen = Instances<LoadingScreenController>.Require(this);
        _transitions = Instances<TransitionsController>.Require(this);
        _gameObject = gameObject;
        // Save the slide time before replacing it: Intro still needs it, and G is what remains. A
        // 0.5 s slide gives G = 5 - 0.5 = 4.5 s.
        _originalShowDuration = showAnimDuration;
        showAnimDuration = STAGING_DURATION;
        _gameOverDuration = STAGING_DURATION - _originalShowDuration;
        PlayerScore?.DoNotLocalize();
        PlayerHighScore?.DoNotLocalize();
        NumGold?.DoNotLocalize();
        GoldMultiplier?.DoNotLocalize();
        // this host stands in for the phone whose game services are the other platform's button
        _appleGoogleButton = GooglePlay;
    }

    protected override void OnViewDestroyed()
    {
        // The slide and the number counts are tweens on this object, and their callbacks write to
        // the panel and labels, so they and the coroutines are stopped before the view is torn
        // down.
        Tween.Cancel(gameObject);
        StopAllCoroutines();
        base.OnViewDestroyed();
    }

    public override void Show(bool show)
    {
        base.Show(show);
        Blocker?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        PlayerScore?.Show(show);
        PlayerHighScore?.Show(show);
        foreach (var coin in GoldMultiplierCoins) coin.Show(show);
        foreach (var icon in AdMultiplierIcons) icon.Show(show);
        GoldMultiplier?.Show(show);
        NumGold?.Show(show);
        Facebook?.Show(show);
        FreeGold?.Show(show);
        PlayAgain?.Show(show);
        MainMenuButton?.Show(show);
        if (Text is not null) foreach (var text in Text) text?.Show(show);
        // Both service buttons go off first and the chosen one is then set, as it is one of these
        // two; in the reverse order it would be hidden again.
        GameCentre?.Show(false);
        GooglePlay?.Show(false);
        _appleGoogleButton?.Show(show);
        if (LoopingParticles is { } sparkles)
        {
            if (show) sparkles.Play();
            else sparkles.StopAndClear();
        }
    }

    /// <summary>The screen always stages its count-up, also when it is asked for under the loading screen.</summary>
    public override float ShowAnimated(bool show, float yieldDuration)
    {
        // Starts the staging directly rather than leaving the choice to the base method. The
        // returned duration is the nominal one; the ad wait and a high score can make the real
        // staging longer.
        if (show && !isVisible && _loadingScreen.IsLoadingScreenVisible())
        {
            StartCoroutine(AnimationCoroutine(true));
            return showAnimDuration;
        }
        return base.ShowAnimated(show, yieldDuration);
    }

    public override IEnumerator AnimationCoroutine(bool show)
    {
        // Hiding only moves the panel and does not call Show(false), so the widgets keep their
        // state.
        if (!show)
        {
            // the panel drops below the screen and stays there, switched on, until the next game hides it
            var rect = _rectTransform!;
            float hide = Math.Max(hideAnimDuration, 1e-3f);
            Tween.To(_gameObject, () => rect.anchoredPosition, v => rect.anchoredPosition = v, Below(), hide).SetEase(Ease.InExpo);
            float t = 0f;
            while (t < hide)
            {
                t += Time.deltaTime;
                yield return null;
            }
            yield break;
        }

        Show(true);
        isStagingDone = false;
        isCountingUp = false;
        multiplierTexts.Clear();
        // Must be set before ShowAd, which clears it when no ad is shown. Set afterwards, it would
        // hold the screen for the full wait limit with no ad to close.
        _isAnimationPaused = true;
        // The panel waits out of sight while the ad is up; Intro slides it in from here.
        _rectTransform!.anchoredPosition = Below();
        ShowAd();
        float waited = 0f;
        while (_isAnimationPaused && waited < AD_WAIT_LIMIT)
        {
            // Unscaled time keeps the limit in real seconds even if the game clock is slowed or
            // stopped during the ad.
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        // Needed when the loop ended by the time limit, so the public flag stops reporting a wait.
        _isAnimationPaused = false;
        yield return Intro();
        // Runs only after Intro has ended, since it continues from the score Intro reached.
        yield return CountUp();
    }

    /// <summary>
    /// One screen height under the resting position; it serves as both the start of the slide in
    /// and the end of the slide out.
    /// </summary>
    private Vector2 Below() => _anchoredPosition - new Vector2(0f, ScreenHeight());

    private static void ScaleTo(ViewPresenter? widget, float to, float time, Ease ease, float overshoot = 1f)
    {
        if (widget is null) return;
        Tween.Scale(widget.gameObject, to, Math.Max(time, 0f)).SetEase(ease).SetOvershoot(overshoot);
    }

    /// <summary>
    /// Cancels running tweens first; one left from an earlier showing would otherwise overwrite the
    /// scale set here.
    /// </summary>
    private static void ScaleNow(ViewPresenter? widget, float scale)
    {
        if (widget is null) return;
        Tween.Cancel(widget.gameObject);
        widget.transform.localScale = new Vector3(scale);
    }

    private IEnumerator Intro()
    {
        float g = _gameOverDuration;
        var rect = _rectTransform!;
        // Passes the inverse of the slide time, so a 0.5 s slide gives 2; the 1 ms floor prevents
        // a division by zero.
        _sfx.MenuRollIn(1f / Math.Max(_originalShowDuration, 1e-3f));
        Tween.To(_gameObject, () => rect.anchoredPosition, v => rect.anchoredPosition = v, _anchoredPosition, Math.Max(_originalShowDuration, 1e-3f))
            .SetEase(Ease.OutExpo);

        PlayerScore?.SetText("");
        NumGold?.SetText("");
        ScaleNow(PlayerScore, 0f);
        ScaleNow(NumGold, 0f);
        // Clearing both shown values makes the first step of each count write its label again,
        // also when the screen is staged twice with the same result.
        _displayScore = null;
        _displayGoldReward = null;
        ScaleNow(GoldMultiplier, 0f);
        GoldMultiplier?.SetText("");
        foreach (var coin in GoldMultiplierCoins) ScaleNow(coin, 0f);
        foreach (var icon in AdMultiplierIcons) ScaleNow(icon, 0f);
        ScaleNow(Facebook, 0f);
        ScaleNow(_appleGoogleButton, 0f);
        ScaleNow(FreeGold, 0f);
        ScaleNow(PlayAgain, 0f);
        // Stays locked until EnableMainMenuButton at the end of the staging. Unlike the other
        // buttons it is not scaled to zero, so it is visible but inert meanwhile.
        MainMenuButton?.MakeInteractable(false);

        while (_transitions.IsTransitionInProgress()) yield return null;

        // The slide tween is not awaited, only a running transition, so counting may begin while
        // the panel is still moving.
        isCountingUp = true;
        // Counting time grows with the score. With G = 4.5 and a score of 200 the full count takes
        // 4.5 * 0.0025 * 200 = 2.25 s, of which this first part, 0 to 60, gets 0.675 s.
        float t1 = g * 0.0025f * _playerScore * 0.3f;
        _preAdPlayerScore = (int)MathF.Floor(_playerScore * 0.3f);
        CountValue(0f, _preAdPlayerScore, t1, TweenPlayerScore);
        ScaleTo(PlayerScore, 1f, t1, Ease.OutBack);
        yield return Wait(t1 + g * 0.1f);
    }

    /// <summary>
    /// Moves a number from one value to another through the step callback. With no time to spend,
    /// as for a score or reward of 0, it writes the end value at once, so the label is still
    /// filled.
    /// </summary>
    private void CountValue(float from, float to, float time, Action<float> step)
    {
        if (time <= 0f)
        {
            step(to);
            return;
        }
        // Writes the start value now rather than at the tween's first update. When a count resumes
        // from the number already shown, the step method ignores this call.
        step(from);
        Tween.Value(_gameObject, from, to, time, step).SetEase(Ease.InOutSine);
    }

    /// <summary>
    /// Counts scaled game time, unlike the ad wait, so it stands still while the game clock does.
    /// It overshoots by up to a frame.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The text of a key in the current language (the key itself without the table).</summary>
    public static string Translate(string key) => WidgetText.Service?.GetText(key) ?? key;

    /// <summary>
    /// Shows the translated text but records the untranslated key, so multiplierTexts reads the
    /// same in every language.
    /// </summary>
    private void Multiplier(string text)
    {
        GoldMultiplier?.SetText(Translate(text));
        multiplierTexts.Add(text);
    }

    private IEnumerator CountUp()
    {
        float g = _gameOverDuration;
        bool m2 = PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO, 0) == 1;
        // Counts only together with the x2 setting: without m2, the coin steps, the suffix and the
        // bonus base all ignore it.
        bool m4 = PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_FOUR, 0) == 1;
        bool ad = GameMenuController.instance?.isActive_AdMultiplier == true;
        int frames = _loader.gameNumFrames;

        // 1. the rest of the score
        float t2 = g * 0.0025f * _playerScore * 0.7f;
        // Takes the remaining 70% of the time for the rest of the score, at about the same pace as
        // Intro.
        CountValue(_preAdPlayerScore, _playerScore, t2, TweenPlayerScore);
        ScaleTo(PlayerScore, 1f, t2, Ease.OutBack);
        // the score finishes counting before the pause that leads to the gold
        yield return Wait(t2 + g * 0.1f);

        // 2. the base gold
        int b = _baseGold;
        // A hundredth of G per base coin: 20 gold at G = 4.5 takes 0.9 s. The later steps reuse
        // this time for larger amounts, so they count faster.
        float tg = g * 0.01f * b;
        CountValue(0f, b, tg, TweenGoldReward);
        ScaleTo(NumGold, 1f, tg, Ease.OutBack);
        yield return Wait(g * 0.05f + tg);

        // 3. the x2 coins of the settings
        if (m2 && GoldMultiplierCoins.Length >= 4)
        {
            // The beat between coins, also used for the x4 coins below; 0.1125 s at G = 4.5.
            float c = g * 0.025f;
            Multiplier("x1");
            ScaleTo(GoldMultiplier, 1f, c * 0.25f, Ease.Linear);
            ScaleTo(GoldMultiplierCoins[0], 1f, c, Ease.OutBack, 2f);
            _sfx.CoinCollect();
            yield return Wait(c * 0.5f);
            Multiplier("x2");
            ScaleTo(GoldMultiplierCoins[1], 1f, c, Ease.OutBack, 3f);
            _sfx.CoinCollect();
            yield return Wait(c * 2f);
            tg = g * 0.01f * b;
            // With 20 base gold this runs from 20 to 40, and the x4 step then from 40 to 80.
            CountValue(b, 2 * b, tg, TweenGoldReward);
            Pulse(NumGold, 1.2f, tg * 0.5f);
            yield return Wait(g * 0.05f + tg);

            // 4. and the x4 coins
            if (m4)
            {
                Multiplier("x3!");
                ScaleTo(GoldMultiplierCoins[2], 1f, c, Ease.OutBack, 4f);
                _sfx.CoinCollect();
                yield return Wait(c * 0.5f);
                Multiplier("x4!");
                ScaleTo(GoldMultiplierCoins[3], 1f, c, Ease.OutBack, 5f);
                _sfx.CoinCollect();
                yield return Wait(c * 2f);
                tg = g * 0.01f * b;
                CountValue(2 * b, 4 * b, tg, TweenGoldReward);
                Pulse(NumGold, 1.4f, tg);
                yield return Wait(g * 0.1f + tg);
            }
        }

        // 5. the commercial-break bonus
        if (ad)
        {
            // The multiplier already on screen from the settings, with 0 for none; it doubles as
            // the index of the first bonus icon.
            int h = !m2 ? 0 : (m4 ? 4 : 2);
            // How much the break adds to the multiplier, and how many icons pop up: two in a
            // five-frame game, three otherwise.
            int k = frames == 5 ? 2 : 3;
            string suffix = m2 && m4 ? "!!" : (m2 ? "!" : "");
            float c = g * 0.025f;
            if (AdMultiplierIcons.Length >= h + k)
            {
                // The label climbs in two steps, to one below the final multiplier and then to h +
                // k. With x2 coins and ten frames, h = 2 and k = 3, giving "x4!" and then "x5!".
                Multiplier("x" + (h + k - 1).ToString(CultureInfo.InvariantCulture) + suffix);
                ScaleTo(GoldMultiplier, 1f, c * 0.25f, Ease.Linear);
                ScaleTo(AdMultiplierIcons[h], 1f, c * 0.5f, Ease.OutBack, h + 2);
                _sfx.CoinCollect();
                yield return Wait(c * 0.5f);
                if (k == 3)
                {
                    Multiplier("x" + (h + 3).ToString(CultureInfo.InvariantCulture) + suffix);
                    ScaleTo(AdMultiplierIcons[h + 1], 1f, c * 0.5f, Ease.OutBack, h + 3);
                    yield return Wait(c * 0.5f);
                    ScaleTo(AdMultiplierIcons[h + 2], 1f, c * 0.5f, Ease.OutBack, h + 3);
                    _sfx.CoinCollect();
                    yield return Wait(c * 2f);
                }
                else
                {
                    Multiplier("x" + (h + 2).ToString(CultureInfo.InvariantCulture) + suffix);
                    ScaleTo(AdMultiplierIcons[h + 1], 1f, c * 0.5f, Ease.OutBack, h + 3);
                    _sfx.CoinCollect();
                    yield return Wait(c * 2f);
                }
                tg = g * 0.01f * b;
                // Starts from the gold now shown, which is b itself when h is 0, hence the
                // Math.Max. For b = 20, no coins give 20 to 60 in a ten-frame game, and x2 coins
                // give 40 to 100.
                CountValue(b * Math.Max(h, 1), b * (h + k), tg, TweenGoldReward);
                Pulse(NumGold, 1f + (h + 2) * 0.1f, tg * 0.25f);
                yield return Wait(g * 0.1f + tg);
            }
        }

        // 6. a breath, then 7. the buttons
        yield return Wait(g * 0.05f);
        float cb = g * 0.075f;
        _sfx.Menu_SelectSmall();
        ScaleTo(Facebook, 1f, cb, Ease.OutExpo);
        yield return Wait(g * 0.01f);
        _sfx.Menu_SelectSmall();
        ScaleTo(_appleGoogleButton, 1f, cb, Ease.OutExpo);
        yield return Wait(g * 0.05f);
        _sfx.Menu_SelectStandard();
        ScaleTo(FreeGold, 1f, cb, Ease.OutExpo);
        _sfx.Menu_SelectPlay();
        // The main menu button unlocks when Play again has finished growing; without that button
        // nothing would trigger it, so it is unlocked directly.
        if (PlayAgain is { } playAgain)
            Tween.Scale(playAgain.gameObject, 1f, cb).SetEase(Ease.OutExpo).SetOnComplete(EnableMainMenuButton);
        else EnableMainMenuButton();
        isCountingUp = false;
    }

    /// <summary>
    /// Grows and shrinks back in two chained tweens, so the whole pulse lasts twice the given time.
    /// A zero time, as with no gold, skips it and leaves the scale alone.
    /// </summary>
    private void Pulse(ViewPresenter? widget, float scale, float half)
    {
        if (widget is null) return;
        var o = widget.gameObject;
        if (half <= 0f) return;
        Tween.Scale(o, scale, half).SetEase(Ease.OutSine).SetOnComplete(() => Tween.Scale(o, 1f, half).SetEase(Ease.OutSine));
    }

    /// <summary>
    /// Call before the staging: it rearms the new-best pulse and sets the mark that the running
    /// score is compared with.
    /// </summary>
    public void SetPlayerHighScore(int score)
    {
        _newHighScore = false;
        _highScore = score;
        PlayerHighScore?.SetText(score.ToString(CultureInfo.InvariantCulture));
    }

    public void SetPlayerScore(int score) => _playerScore = score;

    public void SetGoldReward(int baseGold, int multipliedGold) => _baseGold = baseGold;

    /// <summary>The alley's name in caption 2, translated as a key.</summary>
    public void SetAlleyText(string alleyName)
    {
        // Does nothing with fewer than three captions or an empty third slot.
        if (Text is not { Length: > 2 } || Text[2] is not { } label) return;
        label.SetText(alleyName);
        label.LocalizedText();
    }

    public void SetGoldMultiplerText(object textString) => GoldMultiplier?.SetText(textString?.ToString() ?? "");

    public void EnableMainMenuButton()
    {
        MainMenuButton?.MakeInteractable(true);
        isStagingDone = true;
    }

    /// <summary>Asks for the game-over ad; without one the staging goes on at once.</summary>
    public void ShowAd()
    {
        bool shown = _ads.ShowAd(AdMediation.LOCATION.GAMEOVER);
        if (!shown) _isAnimationPaused = false;
    }

    /// <summary>
    /// Lets the waiting loop in AnimationCoroutine go on at its next frame; with no wait in
    /// progress it changes nothing.
    /// </summary>
    public void ResumeAnimations() => _isAnimationPaused = false;

    /// <summary>The score shown, or null before the count-up writes its first value.</summary>
    public int? GetDisplayedScore() => _displayScore;
    public int? GetDisplayedGold() => _displayGoldReward;
    public bool IsNewHighScore() => _newHighScore;
    public int GetShownHighScore() => _highScore;

    public void TweenPlayerScore(float tweeningScore)
    {
        int n = (int)MathF.Round(tweeningScore);
        // A tween can call this on many frames with the same rounded value; the sound and text
        // follow only when the whole number changes.
        if (_displayScore == n) return;
        _sfx.GameOver_ScoreTally();
        _displayScore = n;
        PlayerScore?.SetText(n.ToString(CultureInfo.InvariantCulture));
        // a new best is celebrated only in a game that keeps it
        if (n > _highScore && GameMenuController.instance?.IsEligibleForLeaderboards() == true)
        {
            _sfx.GameOver_HighScoreTally();
            // The sound repeats for each higher number, but the label pulses once, until
            // SetPlayerHighScore clears the flag.
            if (!_newHighScore)
            {
                _newHighScore = true;
                if (PlayerHighScore is { } best)
                {
                    float half = _gameOverDuration * 0.1f;
                    var o = best.gameObject;
                    Tween.Scale(o, 1.3f, half).SetEase(Ease.InOutExpo).SetOnComplete(() => Tween.Scale(o, 1f, half).SetEase(Ease.InOutExpo));
                }
            }
            PlayerHighScore?.SetText(n.ToString(CultureInfo.InvariantCulture));
            // The mark rises with the count, so the best shown keeps pace with the score.
            // Equalling the old best is not a record: against 150, the celebration starts above
            // 150.
            _highScore = n;
        }
    }

    public void TweenGoldReward(float goldReward)
    {
        int n = (int)MathF.Round(goldReward);
        if (_displayGoldReward == n) return;
        _sfx.GameOver_GoldTally();
        _displayGoldReward = n;
        NumGold?.SetText(n.ToString(CultureInfo.InvariantCulture));
        // The bar receives the running total of this reward, not the step since the last call.
        _currencyBar.GameOverRefreshCurrencyBar(n);
    }
}
