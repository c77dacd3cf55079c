using Tenpin.Services;

namespace Tenpin.InGame;

/// <summary>The end of a game of several bowlers: ranks, the rising bars and the winners screen.</summary>
public partial class GameMenuController
{
    private static readonly string[] RankKeys = { "1st", "2nd", "3rd", "4th" };

    /// <summary>The text key of a rank from 1 ("1st" to "4th").</summary>
    public static string RankText(int rank) => RankKeys[Math.Clamp(rank, 1, RankKeys.Length) - 1];

    /// <summary>Each bowler's final score, rank and whether they won; ties share a rank and every best score wins.</summary>
    public void RankPlayers()
    {
        int n = Math.Clamp(numPlayers, 1, maxPlayers);
        isWinner = new bool[n];
        highestScore = 1;
        for (int p = 0; p < n; p++)
        {
            int score = Math.Max(0, ScoreManager.instance?.GetScore(p + 1, Frames) ?? 0);
            _scores[p] = score;
            highestScore = Math.Max(highestScore, score);
            Analytics.LogEventPostScore(ModeName(), score, Frames);
        }
        int best = 0;
        for (int p = 0; p < n; p++) best = Math.Max(best, _scores[p]);
        for (int p = 0; p < n; p++)
        {
            int higher = 0;
            for (int q = 0; q < n; q++) if (_scores[q] > _scores[p]) higher++;
            _scoreTallyViewPresenter?.SetPlayerRanking(p, RankText(1 + higher));
            if (_scores[p] == best)
            {
                isWinner[p] = true;
                _scoreTallyViewPresenter?.SetIsWinner(p);
            }
        }
    }

    /// <summary>The final score of a bowler (index from 0) as the tally took it.</summary>
    public int GetTallyScore(int player) => (uint)player < (uint)_scores.Length ? _scores[player] : 0;

    public void SetUpScoreTally()
    {
        if (_scoreTallyViewPresenter is not { } tally) return;
        for (int p = 0; p < maxPlayers; p++)
        {
            if (p < numPlayers) tally.SetActivePlayer(p, _hud.GetPlayerName(p), _scores[p]);
            else tally.DisablePlayer(p);
        }
    }

    /// <summary>The height a bar rises and the time it takes: in proportion to the best score, 910 units in 10 s for it.</summary>
    public (float height, float time) BarOf(int score)
    {
        float top = Math.Max(highestScore, 1);
        return (score / top * maxDistance, score / top * animateTime);
    }

    public void AnimateTallies()
    {
        if (_scoreTallyViewPresenter is not { } tally) return;
        int n = Math.Min(numPlayers, maxPlayers);
        for (int p = 0; p < n; p++)
        {
            var (height, time) = BarOf(_scores[p]);
            tally.TallyScore(p, _scores[p], height, time);
        }
        tally.ShowWinner(animateTime);
    }

    /// <summary>The tally's Continue: on to the winners screen.</summary>
    public void Continue(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || _gameOverMultiplayerViewPresenter is not { } winners) return;
        PreviousView();
        NextView(winners);
        winners.SetWinner(isWinner, PlayerColours(), _hud.playerNames);
    }

    /// <summary>The HUD's colours of the bowlers, or the tally bars' own when the HUD has none.</summary>
    private Color[] PlayerColours()
    {
        var colours = _hud.GetPlayerColors();
        if (colours.Length >= numPlayers) return colours;
        return _scoreTallyViewPresenter?.PlayerBars.Select(b => b.PlayerColor).ToArray() ?? Array.Empty<Color>();
    }

    public void SetUpGameOverMultiplayer(bool[] winners, Color[] playerColors, string[] names) =>
        _gameOverMultiplayerViewPresenter?.SetWinner(winners, playerColors, names);
}
