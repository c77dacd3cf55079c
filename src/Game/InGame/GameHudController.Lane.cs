/*
 * Ties messages from the lane to the HUD's own show, hide and readout methods. ListenToLane runs
 * the same list of Toggle calls for both start and stop: with true each handler is registered with
 * Messages and kept in _laneHandlers under its message type, with false the kept one is taken out
 * and unregistered. Handlers read fields such as scoreboardExpanded, currentPlayer and _pip when a
 * message arrives, so they act on the HUD's state at that moment.
 */
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>The HUD's answers to the lane: what it shows as the lane tells it what happened, and what it tells the lane.</summary>
public partial class GameHudController : IGameHud
{
    /// <summary>
    /// Either one is enough, so this turns false only once the callout and the pins HUD have both
    /// stopped playing.
    /// </summary>
    public bool IsShowingShot() => IsCalloutPlaying() || isPinsHudPlaying;

    public bool ShowsDebugReadouts => ShowDebugHud;

    // every message the HUD answers, listened to for the HUD's life
    private void ListenToLane(bool listen)
    {
        Toggle<ShotNumberChanged>(listen, m => FrameShot(m.Shot));
        Toggle<PinIndicatorsReset>(listen, _ => ResetPinIndicators());
        Toggle<PinIndicatorsWanted>(listen, _ =>
        {
            if (IsCalloutPlaying()) SetPinIndicators();
            else ShowPinIndicators();
        });
        Toggle<SpinControlReset>(listen, _ => ResetSpinControl());
        Toggle<SpinControlShown>(listen, m => ShowSpinControl(m.Show));
        Toggle<SpinInput>(listen, m =>
        {
            switch (m.Phase)
            {
                case SpinInput.PHASE.BEGIN: BeginSpinControlInput(m.X); break;
                case SpinInput.PHASE.MOVE: MoveSpinControlInput(m.X); break;
                // Any phase other than BEGIN and MOVE ends the input, and its X is not used.
                default: EndSpinControlInput(); break;
            }
        });
        Toggle<GameHudShown>(listen, m => ShowGameHud(m.Show, m.Animate));
        Toggle<HudBackingShown>(listen, m => ShowGameHudBottomBacking(m.Show));
        Toggle<HudBackAfterShot>(listen, m =>
        {
            ShowGameHud(true, m.Animate);
            ShowGameHudBottomBacking(true);
            ShowScoreboard(true);
            EnableExpandScoreboardButton(true);
            // Reads currentPlayer on arrival, so the field must already name the player whose
            // sheet is wanted.
            ShowCurrentPlayerScoreSheet(currentPlayer);
        });
        Toggle<FrameCalloutWanted>(listen, m => FrameCallouts(m.Frame));
        Toggle<ReplayPlaying>(listen, _ => StopCalloutParticles());
        Toggle<ReplayStepShown>(listen, _ => ShowReplayImage(true));
        Toggle<ReplayOver>(listen, _ =>
        {
            ShowReplayImage(false);
            ShowGameHud(true, false);
            ShowGameHudBottomBacking(true);
            ShowScoreboard(true);
            EnableExpandScoreboardButton(true);
        });
        Toggle<LaneTouched>(listen, _ =>
        {
            // A touch swaps visible tips for the frame callouts; with no tips up, it hides the
            // callouts instead.
            if (IsProTipsVisible())
            {
                HideProTips();
                ShowFrameCallouts();
            }
            else HideFrameCallouts();
            ShowGameHudBottomBacking(false);
            // ExpandScoreboard is called only while the scoreboard is already expanded; otherwise
            // the pip, scoreboard and button are left as they are.
            if (scoreboardExpanded)
            {
                ExpandScoreboard();
                _pip?.Show(true);
                ShowScoreboard(true);
                EnableExpandScoreboardButton(true);
            }
        });
        Toggle<LaneDragged>(listen, _ => HideFrameCallouts());
        Toggle<BallPickedUp>(listen, _ =>
        {
            _pip?.Show(false);
            ShowGameHud(false, true);
            EnableExpandScoreboardButton(false);
            ShowSpinControl(false);
        });
        Toggle<GestureBegan>(listen, _ =>
        {
            if (scoreboardExpanded) ExpandScoreboard();
            ShowGameHudBottomBacking(false);
        });
        Toggle<ThrowRefused>(listen, m =>
        {
            // The two flags are independent: the spin control is handled before the early return,
            // so it can come back even when RestoreHud is false. With both set, this brings back
            // the pip, HUD, expand button and spin control that BallPickedUp hid.
            if (m.ShowSpinControl) ShowSpinControl(true);
            if (!m.RestoreHud) return;
            _pip?.Show(true);
            ShowGameHud(true, true);
            ShowScoreboard(true);
            EnableExpandScoreboardButton(true);
        });
        Toggle<ThrowPowerChanged>(listen, m =>
        {
            ShowLaunchPercentage(m.Percent);
            ShowLaunchMaxText(m.Percent);
        });
        Toggle<BallReleased>(listen, _ =>
        {
            ShowGameHud(false, true);
            ShowGameHudBottomBacking(false);
        });
        Toggle<ScorePreviewCell>(listen, m => ScorePreview(m.Cell, m.Frame, m.Text));
        Toggle<ScorePreviewSized>(listen, m => ScorePreviewSize(m.Cells));
        Toggle<ThrowReadout>(listen, m =>
        {
            ShowLaunchPosition(m.Position);
            ShowLaunchDirection(m.Direction);
            ShowLaunchForce(m.Force);
        });
        Toggle<SwipeReadout>(listen, m => ShowLaunchForceSwipeFactor(m.Force));
        Toggle<BallReadout>(listen, m =>
        {
            ShowBallSpeed(m.Speed);
            ShowBallAngularVelocity(m.AngularVelocitySqr);
        });
        Toggle<ShotTimeReadout>(listen, m => ShowElapsedTime(m.Seconds));
    }

    // the handlers are made once and kept by type, so the same ones stop listening at the teardown
    private readonly Dictionary<Type, Delegate> _laneHandlers = new();

    /// <summary>
    /// Holds one handler per message type, so each T should appear once in ListenToLane; a second
    /// would replace the first's entry and leave it listening after teardown. When listen is false
    /// the handler argument is ignored.
    /// </summary>
    private void Toggle<T>(bool listen, Action<T> handler) where T : struct
    {
        if (listen)
        {
            _laneHandlers[typeof(T)] = handler;
            Messages.Listen(handler);
        }
        else if (_laneHandlers.Remove(typeof(T), out var kept)) Messages.Unlisten((Action<T>)kept);
    }
}
