/*
 * Turns requests from the lane and the shot replay into calls on the sound methods of this class.
 * One handler maps a cue to its method and passes the cue's numbers along unchanged; volume, clip
 * choice and any decision to stay silent belong to the method called. The other handler drives the
 * snapshot store, which relies on its stages arriving in order: capture, store per step, prepare,
 * then play per step.
 */
namespace Tenpin.Audio;

public partial class SFXManager
{
    /// <summary>Plays the sound of a cue the lane asked for.</summary>
    private void OnSoundWanted(SoundWanted wanted)
    {
        float v = wanted.Value;
        // There is no default case, so a cue without an entry here is dropped without sound or
        // error.
        switch (wanted.Cue)
        {
            case SoundCue.BALL_DROP: BallDrop(); break;
            case SoundCue.BALL_ROLL_LANE: BallRollLane(); break;
            case SoundCue.BALL_ROLL_STOP: Stop_BallRoll(); break;
            case SoundCue.BALL_ROLL_LANE_STOP: StopBallRollLane(); break;
            case SoundCue.BALL_ENTER_GUTTER: Ball_EnterGutter(); break;
            case SoundCue.BALL_ROLL_GUTTER: BallRollGutter(); break;
            case SoundCue.BALL_ROLL_GUTTER_STOP: Stop_Ball_RollGutter(); break;
            case SoundCue.BALL_PIT_GUTTER: Ball_PitGutter(); break;
            case SoundCue.BALL_HIT_CUSHION: BallHitCushion(); break;
            case SoundCue.BALL_HIT_CUSHION_GUTTER: BallHitCushionGutter(); break;
            case SoundCue.BALL_HIT_BUMPER: BallHitBumper(v); break;
            case SoundCue.BALL_HIT_COIN_KICKBACK: Ball_HitCoinKickback(v); break;
            case SoundCue.BALL_HIT_WOOD: BallHitWood(v); break;
            case SoundCue.BALL_HIT_SAND: BallHitSand(v); break;
            case SoundCue.BALL_ROLL_SAND: BallRollSand(); break;
            case SoundCue.BALL_ROLL_SAND_STOP: StopBallRollSand(); break;
            case SoundCue.BALL_HIT_STONE: BallHitStone(v, wanted.Extra); break;
            case SoundCue.BALL_HIT_FOUNTAIN: BallHitFountain(v); break;
            // Not every cue sounds: the method counts crossings and plays on the fourth, when the
            // count before it is 3, then restarts from 0.
            case SoundCue.BALL_OVER_PLANK: BallOverPlank(); break;
            case SoundCue.BALL_WATER_SPLASH: BallWaterSplash(); break;
            case SoundCue.BALL_CHOCOLATE_SPLASH: ChocolateSplashBall(); break;
            case SoundCue.BALL_PIN_HIT: Ball_Pin_Hit(v); break;
            case SoundCue.PIN_HIT: Pin_Hit(v); break;
            case SoundCue.PIN_HIT_LANE: PinHitLane(v); break;
            case SoundCue.PIN_PLACEMENT: PinPlacement(); break;
            case SoundCue.PIN_HIT_COIN_KICKBACK: Pin_HitCoinKickback(v); break;
            case SoundCue.PIN_HIT_FOUNTAIN: PinHitFountain(v); break;
            case SoundCue.PIN_HIT_SAND: PinHitSand(v); break;
            case SoundCue.PIN_HIT_STONE: PinHitStone(v, wanted.Extra); break;
            case SoundCue.PIN_HIT_DEFAULT: Pin_Hit_Default(v); break;
            case SoundCue.PIN_CHOCOLATE_SPLASH: ChocolateSplashPin(); break;
            case SoundCue.PIN_WATER_SPLASH: PinWaterSplash(); break;
            case SoundCue.SWEEPER_HIT: SweeperHit(); break;
            case SoundCue.SETTER_LOWER: SetterLower(); break;
            case SoundCue.SETTER_GRAB: SetterGrab(); break;
            case SoundCue.SETTER_RELEASE: SetterRelease(); break;
            case SoundCue.SETTER_RAISE: SetterRaise(); break;
            case SoundCue.SWEEPER_LOWER: SweeperLower(); break;
            case SoundCue.SWEEPER_SWEEP: SweeperSweep(); break;
            case SoundCue.SWEEPER_RAISE: SweeperRaise(); break;
            // the bumpers sound only once the game's clips are in
            case SoundCue.BUMPERS_RAISE: if (AreGameClipsLoaded()) BumpersRaise(); break;
            // BumpersLower also checks the alley's clips, so both sets must be loaded before
            // anything is heard.
            case SoundCue.BUMPERS_LOWER: if (AreGameClipsLoaded()) BumpersLower(); break;
            case SoundCue.SPIN_CONTROL_BEGIN: SpinControl_Begin(); break;
            case SoundCue.SPIN_CONTROL_MOVE: SpinControl_Move(v, wanted.Extra); break;
            case SoundCue.SPIN_CONTROL_END: SpinControl_End(); break;
        }
    }

    /// <summary>The sounds are captured and played back in step with the shot replay.</summary>
    private void OnReplayStep(ReplayStep step)
    {
        switch (step.Stage)
        {
            // Empties the snapshot list; without it the new shot's steps would be appended behind
            // the previous shot's.
            case ReplayStage.CAPTURE: CaptureReplay(); break;
            case ReplayStage.STORE: StoreReplayData(step.Frame); break;
            // Frame becomes the position in the snapshot list where playback starts, so it has to
            // match the order in which steps were stored.
            case ReplayStage.PREPARE: PreReplay(step.Frame); break;
            // A step plays only if the snapshot at the cursor carries the same Frame, and the
            // cursor then moves on by one: after preparing at 40, Frame 40 plays list entry 40 and
            // leaves the cursor at 41. The replay's end frame stops all sounds instead.
            case ReplayStage.PLAY: PlayReplayData(step.Frame); break;
        }
    }
}
