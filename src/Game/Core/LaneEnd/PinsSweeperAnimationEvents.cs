namespace Tenpin;

/// <summary>On the sweep bar's animator: the sweeper's clips call these by name for its noises.</summary>
public class PinsSweeperAnimationEvents : Component
{
    [Message] public void PinSweeperLower() => SFXManager.instance?.SweeperLower();
    [Message] public void PinSweeperSweep() => SFXManager.instance?.SweeperSweep();
    [Message] public void PinSweeperRaise() => SFXManager.instance?.SweeperRaise();
}
