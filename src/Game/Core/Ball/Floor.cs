using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>One friction zone of the lane (its oil pattern): the ball entering it sets the lane's friction.</summary>
public class Floor : Component, ITriggerHandler
{
    /// <summary>The lane's dynamic friction while the ball is in this zone.</summary>
    public float dynamicFriction = 0.04f;

    // the lane's surface, made before its zones and gone with them
    private FloorGroup _floors = null!;

    protected override void Awake() => _floors = Instances<FloorGroup>.Require(this);

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Constants.BALL) && !(other.attachedRigidbody is { } rb && rb && rb.CompareTag(Constants.BALL))) return;
        _floors.SetDynamicFriction(dynamicFriction);
    }
}
