namespace Tenpin.Core;

/// <summary>
/// The alley the lane stands in, as the lane's objects see it: its theme, the reflection cube balls and
/// pins put on their materials, the kickback walls beside the pit, the look of its lane and its gutter
/// bumpers. The alley scene's root behaviour derives from it and builds the rest.
/// </summary>
public abstract class Alley : Component
{
    public enum THEME
    {
        NONE = -1,
        STANDARD = 0,
        PIRATE = 1,
        CANDY = 2,
        STANDARD_COSMIC = 3,
        STANDARD_CHAMPIONS = 4,
        TOTAL = 5,
    }

    /// <summary>The loaded alley, or none.</summary>
    public static Alley? instance => Instances<Alley>.Get();

    /// <summary>The reflection cube balls and pins put on their materials.</summary>
    public Texture? skybox;
    /// <summary>The kickback walls; the ball in play switches its collisions with them off and on.</summary>
    public List<BoxCollider> kickbackColliders = new();
    /// <summary>How the game's lane looks in this alley (design time); the standard hall's when not set.</summary>
    public AlleyLook? look;

    protected override void Awake() => Instances<Alley>.Set(this);

    protected override void OnDestroy() => Instances<Alley>.Clear(this);

    /// <summary>Switches the gutter bumpers' colliders on or off.</summary>
    public abstract void EnableBumpers(bool enable);

    /// <summary>Shows the bumpers going up; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateUp() { }

    /// <summary>Shows the bumpers going down; the themed alleys animate their own.</summary>
    public virtual void BumpersAnimateDown() { }
}
