namespace Tenpin.Core;

/// <summary>
/// On the pin setter's animator: the setter's clips call these by name. The pin work goes to the
/// pins manager (when there is one), the machine's noises to the sound manager.
/// </summary>
public class PinsSetterAnimationEvents : Component
{
    [Message]
    public void LoadPins()
    {
        PinsManager.instance?.LoadPins(); // optional
    }

    [Message]
    public void LiftPins()
    {
        PinsManager.instance?.LiftPins(); // optional
    }

    [Message]
    public void ReleasePins()
    {
        PinsManager.instance?.ReleasePins(); // optional
    }

    [Message] public void PinSetterLower() => Sounds.Play(SoundCue.SETTER_LOWER);
    [Message] public void PinSetterGrab() => Sounds.Play(SoundCue.SETTER_GRAB);
    [Message] public void PinSetterRelease() => Sounds.Play(SoundCue.SETTER_RELEASE);
    [Message] public void PinSetterRaise() => Sounds.Play(SoundCue.SETTER_RAISE);
}
