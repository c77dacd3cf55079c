using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The lane's shared surface: one physics material for the whole lane body, whose dynamic friction
/// the friction zones switch as the ball rolls into them.
/// </summary>
public class FloorGroup : Component
{
    public static FloorGroup? instance => Instances<FloorGroup>.Get();

    /// <summary>The lane's shared material.</summary>
    public PhysicsMaterial physicMaterial = new("Lane", 0.04f, 0.04f, 0f);

    protected override void Awake() => Instances<FloorGroup>.Set(this);

    protected override void OnDestroy()
    {
        Instances<FloorGroup>.Clear(this);
    }

    public void SetDynamicFriction(float value) => physicMaterial.dynamicFriction = value;
}
