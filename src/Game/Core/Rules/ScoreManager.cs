using System.Globalization;
using System.Text;

namespace Tenpin.Core;

/// <summary>
/// The score sheet of every bowler of the current game: pins per ball, the marks of each frame's
/// boxes, strike and spare bonuses, running totals and the HUD's score preview. Bowlers and frames
/// are passed in from 1; the events carry indices from 0. The last frame's bonus balls arrive as
/// frames N + 1 and N + 2, so every bowler has N + 2 frame records.
/// </summary>
public class ScoreManager : Component
{
    /// <summary>One bowler's frame.</summary>
    public sealed class FrameData
    {
        /// <summary>Pins knocked down by ball 1 and ball 2; -1 until bowled.</summary>
        public int[] pins = { -1, -1 };
        /// <summary>The marks of the frame's three boxes; none until set.</summary>
        public string?[] displayPins = new string?[3];
        /// <summary>The frame's own points with its bonus; -1 until known.</summary>
        public int score = -1;
        /// <summary>The game's total up to and including this frame; -1 until known.</summary>
        public int runningScore = -1;
    }

    /// <summary>One bowler's sheet.</summary>
    public sealed class ScoreData
    {
        public FrameData[] frameData;
        public ScoreData(int numFrames)
        {
            frameData = new FrameData[numFrames];
            for (int i = 0; i < numFrames; i++) frameData[i] = new FrameData();
        }
    }

    public const string STRIKE_MARK = "X";
    public const string SPARE_MARK = "/";
    public const string ZERO_MARK = "-";
    public const string SPLIT_PREFIX = "S";

    private readonly StringBuilder _strikeScoreDisplay = new(STRIKE_MARK);
    private readonly StringBuilder _spareScoreDisplay = new(SPARE_MARK);
    private readonly StringBuilder _zeroScoreDisplay = new(ZERO_MARK);
    private readonly StringBuilder _splitPrefixScoreDisplay = new(SPLIT_PREFIX);
    private readonly IntIntIntEventArgs _intIntIntArgs = new();
    private readonly IntIntIntStringEventArgs _intIntIntStringArgs = new();

    /// <summary>Bowlers in this game (P).</summary>
    public int numPlayers;
    /// <summary>Frame records per bowler: the game's frames plus the two bonus records (N + 2).</summary>
    public int numFrames;
    private ScoreData[] _scoreData = Array.Empty<ScoreData>();

    /// <summary>A frame's running total became known: bowler index, frame index (below N), total.</summary>
    public event EventHandler<IntIntIntEventArgs>? ScoreUpdate;
    /// <summary>A box received a mark: bowler index, frame index (N and N + 1 for the bonus balls), box, mark.</summary>
    public event EventHandler<IntIntIntStringEventArgs>? PinsDisplayUpdate;

    private int[] _numConsecutiveStrikes = Array.Empty<int>();

    public static ScoreManager? instance => Instances<ScoreManager>.Get();

    private int GameFrames => numFrames - 2;

    // the managers the sheet asks about a ball are made before it; the root after it, so it is looked up at the start
    private PinsManager _pins = null!;
    private BallsManager _balls = null!;
    private Game? _game;

    protected override void Awake()
    {
        Instances<ScoreManager>.Set(this);
        _pins = Instances<PinsManager>.Require(this);
        _balls = Instances<BallsManager>.Require(this);
    }

    protected override void Start() => _game = Game.instance; // optional

    protected override void OnDestroy()
    {
        Instances<ScoreManager>.Clear(this);
    }

    /// <summary>A new empty sheet for the bowlers and frames of this game.</summary>
    public void Initialize()
    {
        var session = Ports.Session;
        int players = Math.Max(0, session.Players);
        int frames = Math.Max(0, session.Frames);
        numPlayers = players;
        numFrames = frames + 2;
        _scoreData = new ScoreData[players];
        for (int p = 0; p < players; p++) _scoreData[p] = new ScoreData(numFrames);
        _numConsecutiveStrikes = new int[players];
    }

    /// <summary>
    /// Records one ball: <paramref name="score"/> pins knocked down by ball <paramref name="turn"/> of
    /// <paramref name="frame"/> for <paramref name="player"/>. A call outside the sheet, or with a pin
    /// count that cannot be (below 0 or above 10), changes nothing and raises nothing.
    /// </summary>
    public void SetScore(int player, int frame, int turn, int score)
    {
        if (player < 1 || player > numPlayers || turn is not (1 or 2) || frame < 1 || frame > numFrames) return;
        if (score > 10 || score < 0) return;

        int n = GameFrames;
        var sheet = _scoreData[player - 1].frameData;
        var cur = sheet[frame - 1];
        var prev = frame >= 2 ? sheet[frame - 2] : null;
        var prev2 = frame >= 3 ? sheet[frame - 3] : null;
        var prev3 = frame >= 4 ? sheet[frame - 4] : null;
        cur.pins[turn - 1] = score;

        bool strike = turn == 1 && score == 10;
        bool spare = turn == 2 && cur.pins[0] + cur.pins[1] == 10;
        bool prevStrike = prev is not null && prev.pins[0] == 10;
        bool prevSpare = prev is not null && !prevStrike && prev.pins[0] + prev.pins[1] == 10;
        bool prev2Strike = prev2 is not null && prev2.pins[0] == 10;

        // the box and its mark
        int box;
        string mark;
        var game = _game;
        if (strike)
        {
            box = frame == n + 2 ? 2 : frame < n ? 1 : frame == n ? 0 : prevSpare ? 2 : 1;
            mark = _strikeScoreDisplay.ToString();
            _numConsecutiveStrikes[player - 1]++;
            cur.displayPins[box] = mark;
            if (game) game!.TriggerStrikeEvent(player - 1);
        }
        else
        {
            _numConsecutiveStrikes[player - 1] = 0;
            if (frame == n + 1) box = prevStrike ? turn : prevSpare ? 2 : turn - 1;
            else if (frame == n + 2) box = 2;
            else box = turn - 1;

            if (spare)
            {
                mark = _spareScoreDisplay.ToString();
                cur.displayPins[box] = mark;
                if (game) game!.TriggerSpareEvent();
            }
            else if (score > 0)
            {
                mark = score.ToString(CultureInfo.InvariantCulture);
                bool split = turn == 1 && _pins.CheckIfSplit();
                if (split) mark = _splitPrefixScoreDisplay + mark;
                cur.displayPins[box] = mark;
                if (split && game) game!.TriggerSplitEvent();
            }
            else
            {
                mark = _zeroScoreDisplay.ToString();
                cur.displayPins[box] = mark;
                if (game)
                {
                    bool inGutter = _balls.GetIfBallInGutter();
                    if (inGutter) game!.TriggerGutterBallEvent();
                    else game!.TriggerMissEvent();
                }
            }
        }
        RaisePinsDisplayUpdate(player - 1, frame - 1, box, mark);

        // bonuses: each frame's own score is set once, when the balls it needs are known
        if (prevStrike && prev2Strike && prev2!.score == -1)
            prev2.score = 20 + cur.pins[0];
        if (prev is not null && prev.score == -1)
        {
            if (prevStrike)
            {
                if (!strike && cur.pins[1] != -1) prev.score = 10 + cur.pins[0] + cur.pins[1];
            }
            else if (prevSpare)
            {
                prev.score = 10 + cur.pins[0];
            }
        }
        if (!strike && !spare && turn == 2)
            cur.score = cur.pins[0] + cur.pins[1];
        if (frame == n + 1)
        {
            if (strike) cur.score = 10;
            else if (turn == 2) cur.score = cur.pins[0] + cur.pins[1];
            else if (prevSpare) cur.score = cur.pins[0];
        }
        else if (frame == n + 2)
        {
            cur.score = cur.pins[0];
        }

        // running totals, oldest frame first
        if (prev2 is not null && prev2.runningScore == -1 && prev2.score > 0)
        {
            prev2.runningScore = prev2.score + (prev3?.runningScore ?? 0);
            RaiseScoreUpdate(player - 1, frame - 3, prev2.runningScore);
        }
        if (prev is not null && frame - 1 <= n && prev.runningScore == -1 && prev.score > 0)
        {
            prev.runningScore = prev.score + (prev2?.runningScore ?? 0);
            RaiseScoreUpdate(player - 1, frame - 2, prev.runningScore);
        }
        if (frame <= n && cur.score >= 0 && cur.runningScore == -1)
        {
            cur.runningScore = cur.score + (prev?.runningScore ?? 0);
            RaiseScoreUpdate(player - 1, frame - 1, cur.runningScore);
        }

        // where the preview goes: this bowler's frame, or the next bowler's when the turn ended
        int previewPlayer, previewFrame;
        if (frame < n)
        {
            if (turn == 1 && !strike) { previewPlayer = player - 1; previewFrame = frame - 1; }
            else if (player < numPlayers) { previewPlayer = player; previewFrame = frame - 1; }
            else { previewPlayer = 0; previewFrame = frame; }
        }
        else if (frame == n)
        {
            if (strike || spare) { previewPlayer = player - 1; previewFrame = n; }
            else if (turn == 1) { previewPlayer = player - 1; previewFrame = n - 1; }
            else { previewPlayer = player; previewFrame = n - 1; }
        }
        else if (frame == n + 1 && prevStrike && (strike || !spare))
        {
            previewPlayer = player - 1; previewFrame = n + 1;
        }
        else
        {
            previewPlayer = player; previewFrame = n - 1;
        }
        if (previewPlayer < numPlayers) SetScorePreview(previewPlayer, previewFrame);
    }

    /// <summary>The running total of a bowler after a frame (both from 1); -1 until it is known.</summary>
    public int GetScore(int player, int frame)
    {
        if (player < 1 || player > numPlayers || frame < 1 || frame > numFrames) return -1;
        return _scoreData[player - 1].frameData[frame - 1].runningScore;
    }

    /// <summary>A bowler's frame record (both from 1), or none outside the sheet.</summary>
    public FrameData? GetFrameData(int player, int frame)
    {
        if (player < 1 || player > numPlayers || frame < 1 || frame > numFrames) return null;
        return _scoreData[player - 1].frameData[frame - 1];
    }

    /// <summary>The current run of strikes of a bowler (index from 0).</summary>
    public int GetNumConsecutiveStrikes(int playerIndex) =>
        playerIndex >= 0 && playerIndex < _numConsecutiveStrikes.Length ? _numConsecutiveStrikes[playerIndex] : 0;

    /// <summary>
    /// Fills the HUD's preview strip for bowler <paramref name="p"/> (from 0) whose coming frame has
    /// index <paramref name="f"/> (from 0): the last frames bowled and the mark of the coming one.
    /// </summary>
    public void SetScorePreview(int p, int f)
    {
        // the strip is the HUD's: with no HUD listening there is nothing to fill
        if (!Messages.Heard<ScorePreviewCell>() || p < 0 || p >= numPlayers) return;
        var sheet = _scoreData[p].frameData;
        int n = GameFrames;
        int cell = 0;

        FrameData? Frame(int label) => label >= 1 && label <= sheet.Length ? sheet[label - 1] : null;
        bool IsStrike(int label) => Frame(label) is { } fd && fd.pins[0] == 10;
        bool IsSpare(int label) => Frame(label) is { } fd && fd.pins[0] != 10 && fd.pins[0] + fd.pins[1] == 10;
        bool HasTotal(int label) => Frame(label) is { runningScore: >= 0 };
        string Total(int label) => Frame(label) is { runningScore: >= 0 } fd ? fd.runningScore.ToString(CultureInfo.InvariantCulture) : "";
        string FirstBall(int label) => Frame(label) is { } fd && fd.pins[0] >= 0 ? fd.pins[0].ToString(CultureInfo.InvariantCulture) : "";
        void Cell(int label, string text) => Messages.Send(new ScorePreviewCell(cell++, label, text));

        if (f >= 1)
        {
            if (IsStrike(f))
            {
                if (f == n)
                {
                    if (IsStrike(n - 1)) { Cell(n - 2, Total(n - 2)); Cell(n - 1, STRIKE_MARK); }
                    else Cell(n - 1, Total(n - 1));
                    Cell(n, STRIKE_MARK);
                }
                else if (f == n + 1)
                {
                    Cell(n - 1, Total(n - 1));
                    Cell(n, STRIKE_MARK + (IsStrike(n) ? STRIKE_MARK : FirstBall(f + 1)));
                }
                else
                {
                    if (f >= 2)
                    {
                        if (IsStrike(f - 1) && !HasTotal(f - 1))
                        {
                            if (f >= 3) Cell(f - 2, Total(f - 2));
                            Cell(f - 1, STRIKE_MARK);
                        }
                        if (HasTotal(f - 1)) Cell(f - 1, Total(f - 1));
                    }
                    Cell(f, STRIKE_MARK);
                }
            }
            else if (IsSpare(f))
            {
                if (!HasTotal(f))
                {
                    if (f >= 2) Cell(f - 1, Total(f - 1));
                    Cell(f, SPARE_MARK);
                }
                else Cell(f, Total(f));
            }
            else if (f == n + 1)
            {
                if (IsStrike(n))
                {
                    Cell(n - 1, Total(n - 1));
                    Cell(n, STRIKE_MARK + FirstBall(n + 1));
                }
            }
            else
            {
                Cell(f, Total(f));
            }
        }
        if (f < n) Cell(f + 1, Frame(f + 1)?.displayPins[0] ?? "");
        Messages.Send(new ScorePreviewSized(cell));
    }

    /// <summary>Writes the whole sheet to the debug log.</summary>
    public void DebugOutput()
    {
        var sb = new StringBuilder();
        for (int p = 0; p < _scoreData.Length; p++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"Player {p + 1}:").AppendLine();
            var sheet = _scoreData[p].frameData;
            for (int f = 0; f < sheet.Length; f++)
            {
                var fd = sheet[f];
                sb.Append(CultureInfo.InvariantCulture,
                    $"  frame {f + 1}: score {fd.score} total {fd.runningScore} pins {fd.pins[0]},{fd.pins[1]} marks [{fd.displayPins[0]}|{fd.displayPins[1]}|{fd.displayPins[2]}]")
                  .AppendLine();
            }
        }
        Log.Info(sb.ToString());
    }

    private void RaiseScoreUpdate(int playerIndex, int frameIndex, int total)
    {
        var handler = ScoreUpdate;
        if (handler is null) return;
        _intIntIntArgs.Value1 = playerIndex;
        _intIntIntArgs.Value2 = frameIndex;
        _intIntIntArgs.Value3 = total;
        handler(this, _intIntIntArgs);
    }

    private void RaisePinsDisplayUpdate(int playerIndex, int frameIndex, int box, string mark)
    {
        var handler = PinsDisplayUpdate;
        if (handler is null) return;
        _intIntIntStringArgs.ValueInt1 = playerIndex;
        _intIntIntStringArgs.ValueInt2 = frameIndex;
        _intIntIntStringArgs.ValueInt3 = box;
        _intIntIntStringArgs.ValueString = mark;
        handler(this, _intIntIntStringArgs);
    }
}
