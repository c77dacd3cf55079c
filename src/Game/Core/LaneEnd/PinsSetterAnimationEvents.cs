namespace Tenpin;

/// <summary>
/// On the pin setter's animator: the setter's clips call these by name. The pin work goes to the
/// pins manager (when there is one), the machine's noises to the sound manager.
/// </summary>
public class PinsSetterAnimationEvents : Component
{
    [Message]
    public void LoadPins()
    {
        PinsManager.instance?.LoadPins();
    }

    [Message]
    public void LiftPins()
    {
        PinsManager.instance?.LiftPins();
    }

    [Message]
    public void ReleasePins()
    {
        PinsManager.instance?.ReleasePins();
    }

    [Message] public void PinSetterLower() => SFXManager.instance?.SetterLower();
    [Message] public void PinSetterGrab() => SFXManager.instance?.SetterGrab();
    [Message] public void PinSetterRelease() => SFXManager.instance?.SetterRelease();
    [Message] public void PinSetterRaise() => SFXManager.instance?.SetterRaise();
}
