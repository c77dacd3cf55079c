/*
 * Animates one bar with two tweens that run side by side: the score count is tied to the
 * presenter's own object and the rise to the bar rect's object, so pausing, resuming and
 * cancelling have to address both. ScoreTallyViewPresenter passes in the name, score, rank and
 * winner flag, then starts MoveBar and TallyScore with the same duration. The end of the count,
 * not of the rise, reveals the rank and crown. ResetBar clears the winner flag, so a winner must
 * be marked after it.
 */
using System.Globalization;
using System.Numerics;
using Tenpin.Audio;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>One bowler's bar of the score tally: it rises while the score counts up, then shows the rank and, for a winner, the crown.</summary>
public class ScoreBarViewPresenter : ViewPresenter
{
    public ImageViewPresenter? Backing;
    public RectTransform? BarRect;
    public ImageViewPresenter? Fill;
    public LabelViewPresenter? Rank;
    public LabelViewPresenter? PlayerName;
    public LabelViewPresenter? Score;
    public ImageViewPresenter? Crown;
    public Color PlayerColor = Color.white;
    /// <summary>How far below its resting place a bar starts: the best score's rise.</summary>
    public const float MAX_DISTANCE = 910f;
    public float maxDistance = MAX_DISTANCE;

    private SceneObject? _gameObject;
    private SFXManager _sfx = null!;
    public bool isWinner;
    /// <summary>
    /// The whole number last written to the score label; -1 matches no real score, so a first value
    /// of 0 still counts as a change.
    /// </summary>
    private int _displayScore = -1;

    protected override void Awake()
    {
        _gameObject = gameObject;
        _sfx = Instances<SFXManager>.Require(this);
        Rank?.DoNotLocalize();
        PlayerName?.DoNotLocalize();
        Score?.DoNotLocalize();
    }

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Fill?.Show(show);
        Rank?.Show(show);
        PlayerName?.Show(show);
        Score?.Show(show);
        // Stays hidden even when the bar is shown; ShowCrown reveals it once the count ends.
        Crown?.Show(false);
    }

    public void DisablePlayer()
    {
        Rank?.Show(false);
        PlayerName?.Show(false);
        Score?.Show(false);
        Crown?.Show(false);
    }

    public void SetActivePlayer(string playerName, int score)
    {
        Fill?.SetColor(PlayerColor);
        PlayerName?.Show(true);
        PlayerName?.SetText(playerName);
        Score?.Show(true);
        Score?.SetText(score.ToString(CultureInfo.InvariantCulture));
        // Keeps the cache in step with the label, so TallyScore's opening 0 is seen as a change
        // and replaces the final score, unless that score is 0 too.
        _displayScore = score;
        Rank?.Show(false);
        Crown?.Show(false);
    }

    /// <summary>The rank ("1st" to "4th"), written in the current language.</summary>
    public void SetRanking(string text) => Rank?.SetText(GameOverViewPresenter.Translate(text));
    public void ShowRank(bool show) => Rank?.Show(show);
    public void IsWinner(bool win) => isWinner = win;

    /// <summary>The bar moves up by <paramref name="distance"/> from where it is, easing out.</summary>
    public void MoveBar(float distance, float time)
    {
        if (BarRect is not { } rect) return;
        // The target is relative: from -910, a distance of 910 ends at 0. A call made during a
        // rise would measure from the height reached so far.
        var to = rect.anchoredPosition + new Vector2(0f, distance);
        if (time <= 0f) { rect.anchoredPosition = to; return; }
        Tween.To(rect.gameObject, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, time).SetEase(Ease.OutCirc);
    }

    public void TallyScore(int playerScore, float time)
    {
        if (time <= 0f)
        {
            TweenPlayerScore(playerScore);
            TallyComplete();
            return;
        }
        TweenPlayerScore(0f);
        Tween.Value(_gameObject, 0f, playerScore, time, TweenPlayerScore).SetEase(Ease.OutCirc).SetOnComplete(TallyComplete);
    }

    public void TallyComplete()
    {
        Rank?.Show(true);
        ShowCrown();
    }

    public void ShowCrown() => Crown?.Show(isWinner);

    public void TweenPlayerScore(float tweeningScore)
    {
        // Several tween steps can round to one number: 41.6 and 42.3 both give 42, which sounds
        // and redraws once.
        int n = (int)MathF.Round(tweeningScore);
        if (n == _displayScore) return;
        _sfx.GameOver_ScoreTally();
        _displayScore = n;
        Score?.SetText(n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The bar back at its start, 910 units below its resting place.</summary>
    public void ResetBar()
    {
        // Must precede the move, or a rise still running would overwrite the start position on its
        // next step.
        CancelAnimations();
        if (BarRect is { } rect) rect.anchoredPosition = new Vector2(0f, -maxDistance);
        isWinner = false;
        Crown?.Show(false);
    }

    /// <summary>
    /// Negative while the bar is below its resting place; 0 means at rest or no rect assigned.
    /// </summary>
    public float GetBarHeight() => BarRect?.anchoredPosition.Y ?? 0f;
    public string GetScoreText() => Score?.GetText() ?? "";
    public string GetRankText() => Rank?.GetText() ?? "";

    public void PauseAnimations()
    {
        Tween.Pause(_gameObject);
        if (BarRect is not null) Tween.Pause(BarRect.gameObject);
    }

    public void ResumeAnimations()
    {
        Tween.Resume(_gameObject);
        if (BarRect is not null) Tween.Resume(BarRect.gameObject);
    }

    public void CancelAnimations()
    {
        Tween.Cancel(_gameObject);
        if (BarRect is not null) Tween.Cancel(BarRect.gameObject);
    }
}
