namespace Tenpin;

public partial class Environment
{
    /// <summary>The loaded alley's root.</summary>
    public static Environment? instance;

    // The bumper colliders of the alley's collider set take this switch over once the alley's
    // colliders are built; until then the alley keeps the state itself.
    private bool _bumpersEnabled;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Switches the gutter bumpers' colliders on or off.</summary>
    public void EnableBumpers(bool enable) => _bumpersEnabled = enable;

    public bool AreBumpersEnabled() => _bumpersEnabled;

    /// <summary>Shows the bumpers going up; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateUp() { }

    /// <summary>Shows the bumpers going down; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateDown() { }
}
