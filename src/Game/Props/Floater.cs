/*
 * Awake records the object's world position and angles as the rest pose, then folds a random share
 * into the public amplitude and speed fields. Update then computes each frame's pose from that
 * rest pose and the clock alone, so no error builds up from frame to frame. Because both are
 * written in world space, whatever else moves or turns the object is overwritten at the next
 * Update.
 */
using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// Makes an object bob and sway on slow sine waves around where it was made: each axis with its own
/// amplitude, speed and phase, part of them random per object, and any axis can be locked.
/// Distances in metres, angles in degrees, speeds in radians per second.
/// </summary>
public class Floater : Component
{
    private Transform _transform = null!;
    public bool lockTranslationX, lockTranslationY, lockTranslationZ;
    private Vector3 _originalPosition;
    /// <summary>
    /// Added to the sine's argument after the speed is applied, so it is a phase in radians, within
    /// -1 to 1 on each axis.
    /// </summary>
    private Vector3 _randomTranslateTimeOffset;
    public Vector3 translateDistance = new(0.1f, 0.03f, 0.1f);
    public Vector3 randomTranslateDistance = new(0.1f, 0.02f, 0.1f);
    public Vector3 translateSpeed = new(0.05f, 0.5f, 0.05f);
    public Vector3 randomTranslateSpeed = new(0.1f, 0.4f, 0.1f);
    public bool lockRotationX, lockRotationY, lockRotationZ;
    private Vector3 _orginalRotation;
    private Vector3 _randomRotationTimeOffset;
    public Vector3 rotationDistance = new(10f, 10f, 10f);
    public Vector3 randomRotationDistance = new(8f, 8f, 8f);
    public Vector3 rotationSpeed = new(0.1f, 0.1f, 0.1f);
    public Vector3 randomRotationSpeed = new(0.1f, 0.4f, 0.1f);

    protected override void Awake()
    {
        _transform = transform;
        _originalPosition = _transform.position;
        _orginalRotation = _transform.eulerAngles;
        var rng = Runtime.Current.Random;
        _randomTranslateTimeOffset = rng.InsideUnitSphere();
        _randomRotationTimeOffset = rng.InsideUnitSphere();
        // per axis a fresh draw for each of the four
        for (int axis = 0; axis < 3; axis++)
        {
            // The sum replaces the configured value: with the defaults, Y becomes 0.03 + 0.02 * r,
            // so 0.03 to 0.05 m. Locked axes draw too, so a lock does not shift the random
            // sequence.
            translateDistance = AddOnAxis(translateDistance, randomTranslateDistance, axis, rng.Value);
            translateSpeed = AddOnAxis(translateSpeed, randomTranslateSpeed, axis, rng.Value);
            rotationDistance = AddOnAxis(rotationDistance, randomRotationDistance, axis, rng.Value);
            rotationSpeed = AddOnAxis(rotationSpeed, randomRotationSpeed, axis, rng.Value);
        }
    }

    /// <summary>
    /// Changes one axis and passes the other two through; any axis other than 0 or 1 counts as Z.
    /// </summary>
    private static Vector3 AddOnAxis(Vector3 value, Vector3 random, int axis, float r) => axis switch
    {
        0 => value with { X = value.X + random.X * r },
        1 => value with { Y = value.Y + random.Y * r },
        _ => value with { Z = value.Z + random.Z * r },
    };

    protected override void Update()
    {
        float t = Time.time;
        // A locked axis adds 0 and so stays at its rest coordinate.
        _transform.position = _originalPosition + new Vector3(
            lockTranslationX ? 0f : MathF.Sin(t * translateSpeed.X + _randomTranslateTimeOffset.X) * translateDistance.X,
            lockTranslationY ? 0f : MathF.Sin(t * translateSpeed.Y + _randomTranslateTimeOffset.Y) * translateDistance.Y,
            lockTranslationZ ? 0f : MathF.Sin(t * translateSpeed.Z + _randomTranslateTimeOffset.Z) * translateDistance.Z);
        _transform.eulerAngles = _orginalRotation + new Vector3(
            lockRotationX ? 0f : MathF.Sin(t * rotationSpeed.X + _randomRotationTimeOffset.X) * rotationDistance.X,
            lockRotationY ? 0f : MathF.Sin(t * rotationSpeed.Y + _randomRotationTimeOffset.Y) * rotationDistance.Y,
            lockRotationZ ? 0f : MathF.Sin(t * rotationSpeed.Z + _randomRotationTimeOffset.Z) * rotationDistance.Z);
    }
}
