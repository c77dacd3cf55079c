using System.Numerics;

namespace Tenpin.Core;

// What the lane tells the rest of the game as it happens, beside the game root's own events. The HUD,
// the picture-in-picture, the menus, the ads and the alleys listen to those they show or answer; with
// nobody listening a message does nothing. A message is sent at the very point where the lane needs its
// answer, so what the listeners do happens in the lane's own order.

/// <summary>A game root has been made for a game of <c>Frames</c> frames: the network ads it may show are requested.</summary>
public readonly record struct GameStarting(int Frames);

/// <summary>The ball now up is ball <c>Shot</c> of its frame.</summary>
public readonly record struct ShotNumberChanged(int Shot);

/// <summary>A turn starts over: the HUD's pin indicators are cleared.</summary>
public readonly record struct PinIndicatorsReset;

/// <summary>The ball's pins have been counted and scored: the HUD shows what fell (after the callout, when one plays).</summary>
public readonly record struct PinIndicatorsWanted;

/// <summary>The spin control goes back to no spin.</summary>
public readonly record struct SpinControlReset;

/// <summary>The spin control is shown or hidden.</summary>
public readonly record struct SpinControlShown(bool Show);

/// <summary>The finger on the spin control: a touch begins, moves or ends (<c>X</c>: where along the control, metres).</summary>
public readonly record struct SpinInput(SpinInput.PHASE Phase, float X)
{
    public enum PHASE { BEGIN, MOVE, END }
}

/// <summary>The HUD panel is shown or hidden, sliding when <c>Animate</c>.</summary>
public readonly record struct GameHudShown(bool Show, bool Animate);

/// <summary>The HUD's bottom backing is shown or hidden.</summary>
public readonly record struct HudBackingShown(bool Show);

/// <summary>The shot is over and no replay follows: the HUD comes back whole, with the current bowler's sheet.</summary>
public readonly record struct HudBackAfterShot(bool Animate);

/// <summary>The picture-in-picture view of the pins is shown or hidden.</summary>
public readonly record struct PipShown(bool Show);

/// <summary>The frame callout of frame <c>Frame</c> is due (every bowler has bowled the frame before).</summary>
public readonly record struct FrameCalloutWanted(int Frame);

/// <summary>A replay plays: the callout's particles stop.</summary>
public readonly record struct ReplayPlaying;

/// <summary>A replay step is shown: the replay badge is up.</summary>
public readonly record struct ReplayStepShown;

/// <summary>The replay is over behind the closed shutter: the badge goes and the HUD comes back.</summary>
public readonly record struct ReplayOver;

/// <summary>The finger went down on the lane (before anything else is made of it).</summary>
public readonly record struct LaneTouched;

/// <summary>The finger moved on the lane, off the spin control.</summary>
public readonly record struct LaneDragged;

/// <summary>A gesture on the lane began (whether or not it takes the ball).</summary>
public readonly record struct GestureBegan;

/// <summary>A gesture that held the ball ended, with or without a throw.</summary>
public readonly record struct GestureEnded;

/// <summary>The player took the ball to throw it: the HUD, the picture-in-picture and the spin control go.</summary>
public readonly record struct BallPickedUp;

/// <summary>A gesture ended without a throw: the spin control comes back when <c>ShowSpinControl</c>, the HUD when <c>RestoreHud</c>.</summary>
public readonly record struct ThrowRefused(bool ShowSpinControl, bool RestoreHud);

/// <summary>The throw's power as the gesture stands, from 0 to 1.</summary>
public readonly record struct ThrowPowerChanged(float Percent);

/// <summary>The ball was released down the lane.</summary>
public readonly record struct BallReleased;

/// <summary>The back key was pressed during a game.</summary>
public readonly record struct BackKeyPressed;

/// <summary>The game is over with bowler 1's <c>Score</c> and the alley's best before it, <c>Best</c>.</summary>
public readonly record struct FinalScore(int Score, int Best);

/// <summary>The game's end kept a new best or a perfect game in the player's records: they want saving.</summary>
public readonly record struct RecordsKept;

/// <summary>A cell of the HUD's score preview strip: cell <c>Cell</c> shows frame <c>Frame</c> with <c>Text</c>.</summary>
public readonly record struct ScorePreviewCell(int Cell, int Frame, string Text);

/// <summary>The score preview strip has <c>Cells</c> cells this time.</summary>
public readonly record struct ScorePreviewSized(int Cells);

/// <summary>Developer read-outs (shown only with the HUD's debug read-outs on).</summary>
public readonly record struct ThrowReadout(Vector3 Position, float Direction, float Force);
public readonly record struct SwipeReadout(float Force);
public readonly record struct BallReadout(float Speed, float AngularVelocitySqr);
public readonly record struct ShotTimeReadout(float Seconds);
