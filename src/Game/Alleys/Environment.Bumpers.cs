namespace Tenpin.Alleys;

public partial class Environment
{
    /// <summary>The loaded alley's root.</summary>
    public static new Environment? instance => Instances<Environment>.Get();

    private Collider? _rightBumperCollider;
    private Collider? _leftBumperCollider;

    /// <summary>Switches the gutter bumpers' colliders on or off, each only when present.</summary>
    public override void EnableBumpers(bool enable)
    {
        if (_rightBumperCollider) _rightBumperCollider!.enabled = enable;
        if (_leftBumperCollider) _leftBumperCollider!.enabled = enable;
    }

    /// <summary>True when the right bumper collider exists and is enabled.</summary>
    public bool AreBumpersEnabled() => _rightBumperCollider && _rightBumperCollider!.enabled;
}
