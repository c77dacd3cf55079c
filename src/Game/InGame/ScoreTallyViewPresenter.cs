using System.Collections;
using Tenpin.Ads;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The score tally at the end of a game of several bowlers: a bar per bowler rises with the final score,
/// ranks and crowns appear as each bar stops, and after the tally time the caption turns to the winners'.
/// </summary>
public class ScoreTallyViewPresenter : MenuPanelViewPresenter
{
    public ImagesViewPresenter? Icon;
    public LabelViewPresenter? ScoreText;
    public LabelViewPresenter? WinnerText;
    public ScoreBarViewPresenter[] PlayerBars = Array.Empty<ScoreBarViewPresenter>();
    public ButtonViewPresenter? Continue;
    private SceneObject? _gameObject;
    // the first scene's objects, which outlive the screen
    private TransitionsController _transitions = null!;
    private AdMediation _ads = null!;

    /// <summary>Set while the tally waits for the game-over ad to close.</summary>
    public bool _isAnimationPaused;
    /// <summary>Whether the winners' caption is up.</summary>
    public bool isWinnerShown;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _gameObject = gameObject;
        _transitions = Instances<TransitionsController>.Require(this);
        _ads = Instances<AdMediation>.Require(this);
    }

    public override void Show(bool show)
    {
        base.Show(show);
        Icon?.Show(show);
        ScoreText?.Show(show);
        WinnerText?.Show(show);
        Continue?.Show(show);
        foreach (var bar in PlayerBars) bar.Show(show);
        if (!show) CancelAnimations();
    }

    public void CancelAnimations()
    {
        Tween.Cancel(_gameObject);
        StopAllCoroutines();
        foreach (var bar in PlayerBars) bar.CancelAnimations();
    }

    private ScoreBarViewPresenter? Bar(int player) => (uint)player < (uint)PlayerBars.Length ? PlayerBars[player] : null;

    public void DisablePlayer(int player) => Bar(player)?.DisablePlayer();
    public void SetActivePlayer(int player, string playerName, int score) => Bar(player)?.SetActivePlayer(playerName, score);
    public void SetPlayerRanking(int player, string rank) => Bar(player)?.SetRanking(rank);
    public void SetIsWinner(int player) => Bar(player)?.IsWinner(true);

    public void TallyScore(int player, int score, float barHeight, float time)
    {
        if (Bar(player) is { } bar) StartCoroutine(TallyRoutine(player, bar, score, barHeight, time));
    }

    private IEnumerator TallyRoutine(int player, ScoreBarViewPresenter bar, int score, float barHeight, float time)
    {
        while (_transitions.IsTransitionInProgress()) yield return null;
        yield return Wait(player * 0.025f);
        bar.MoveBar(barHeight, time);
        bar.TallyScore(score, time);
        if (player != 0) yield break;
        yield return Wait(time * 0.1f);
        ShowAd();
    }

    private static IEnumerator Wait(float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += Time.deltaTime;
            yield return null;
        }
    }

    public void ResetBars()
    {
        foreach (var bar in PlayerBars) bar.ResetBar();
        isWinnerShown = false;
    }

    public void ShowScore()
    {
        isWinnerShown = false;
        WinnerText?.Show(false);
        ScoreText?.Show(true);
    }

    public void ShowWinner()
    {
        isWinnerShown = true;
        WinnerText?.Show(true);
        ScoreText?.Show(false);
    }

    /// <summary>The winners' caption after <paramref name="waitTime"/> seconds, ad or not.</summary>
    public void ShowWinner(float waitTime) => StartCoroutine(ShowWinnerRoutine(waitTime));

    private IEnumerator ShowWinnerRoutine(float waitTime)
    {
        float t = 0f;
        while (t < waitTime)
        {
            t += Time.deltaTime;
            yield return null;
        }
        ShowWinner();
    }

    /// <summary>Asks for the game-over ad; while one shows, every bar holds still until its close.</summary>
    public void ShowAd()
    {
        if (!_ads.ShowAd(AdMediation.LOCATION.GAMEOVER)) return;
        _isAnimationPaused = true;
        Tween.Pause(_gameObject);
        foreach (var bar in PlayerBars) bar.PauseAnimations();
    }

    public void ResumeAnimations()
    {
        _isAnimationPaused = false;
        Tween.Resume(_gameObject);
        foreach (var bar in PlayerBars) bar.ResumeAnimations();
    }
}
