namespace Tenpin.Core;

/// <summary>On the sweep bar's animator: the sweeper's clips call these by name for its noises.</summary>
public class PinsSweeperAnimationEvents : Component
{
    [Message] public void PinSweeperLower() => Sounds.Play(SoundCue.SWEEPER_LOWER);
    [Message] public void PinSweeperSweep() => Sounds.Play(SoundCue.SWEEPER_SWEEP);
    [Message] public void PinSweeperRaise() => Sounds.Play(SoundCue.SWEEPER_RAISE);
}
