namespace Tenpin.Core;

/// <summary>
/// A trigger volume around the sweep bar: a pin that enters it stops dead, so the bar pushes it
/// along instead of batting it away. It acts in every game state and during replays.
/// </summary>
public class Sweeper : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other is null || !other || !other.CompareTag(Constants.PIN)) return;
        var body = other.attachedRigidbody;
        if (body is null || !body || body.isKinematic) return;
        body.velocity = System.Numerics.Vector3.Zero;
        body.angularVelocity = System.Numerics.Vector3.Zero;
    }
}
