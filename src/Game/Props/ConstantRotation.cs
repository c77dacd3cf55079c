using System.Numerics;

namespace Tenpin.Props;

/// <summary>Spins its object in its own frame at a fixed rate while enabled (the effects pool switches it with its effect).</summary>
public class ConstantRotation : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 RotationSpeed;
    private Transform? _transform;

    protected override void Start() => _transform = transform;

    protected override void Update()
    {
        _transform ??= transform;
        _transform.Rotate(RotationSpeed * Time.smoothDeltaTime);
    }
}
