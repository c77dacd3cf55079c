namespace Tenpin;

public partial class Environment
{
    /// <summary>The loaded alley's root.</summary>
    public static Environment? instance => Instances<Environment>.Get();

    private Collider? _rightBumperCollider;
    private Collider? _leftBumperCollider;

    /// <summary>Switches the gutter bumpers' colliders on or off, each only when present.</summary>
    public void EnableBumpers(bool enable)
    {
        if (_rightBumperCollider) _rightBumperCollider!.enabled = enable;
        if (_leftBumperCollider) _leftBumperCollider!.enabled = enable;
    }

    /// <summary>True when the right bumper collider exists and is enabled.</summary>
    public bool AreBumpersEnabled() => _rightBumperCollider && _rightBumperCollider!.enabled;

    /// <summary>Shows the bumpers going up; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateUp() { }

    /// <summary>Shows the bumpers going down; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateDown() { }
}
