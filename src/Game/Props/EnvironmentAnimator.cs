using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// The base of the candy garden's moving decorations and its gummy bears: it remembers where the
/// decoration was placed, keeps its state and answers the alley's three reactions. The base reactions
/// only change the state, dropping every tween and routine the decoration runs; each decoration adds
/// its own motion.
/// </summary>
public class EnvironmentAnimator : Component
{
    public enum STATE
    {
        NONE = 0,
        IDLE = 1,
        FOLLOW_BALL = 2,
        ANIMATING = 3,
    }

    protected STATE _state = STATE.NONE;
    protected SceneObject _gameObject = null!;
    protected Transform _transform = null!;
    protected Vector3 _originalLocalPosition;
    protected Vector3 _originalLocalScale;
    protected Vector3 _originalLocalEuler;
    protected List<MeshRenderer> _renderers = new();

    /// <summary>The source of the decoration's random draws in [0, 1]; the game's seeded random when not set.</summary>
    public Func<float>? randomValue;

    protected override void Awake() => OnCreate();

    /// <summary>The creation step: remembers the object and its rest placement and collects its renderers.</summary>
    protected virtual void OnCreate()
    {
        _gameObject = gameObject;
        _transform = transform;
        _originalLocalPosition = _transform.localPosition;
        _originalLocalScale = _transform.localScale;
        _originalLocalEuler = _transform.localEulerAngles;
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
    }

    protected override void OnDestroy() => Tween.Cancel(gameObject);

    public virtual void PlayIdle()
    {
        if (_state == STATE.IDLE) return;
        _state = STATE.IDLE;
        StopMotion();
    }

    public virtual void PlayNegative() => StartAnimating();

    public virtual void PlayPositive() => StartAnimating();

    private void StartAnimating()
    {
        if (_state == STATE.ANIMATING) return;
        _state = STATE.ANIMATING;
        StopMotion();
    }

    private void StopMotion()
    {
        Tween.Cancel(_gameObject);
        StopAllCoroutines();
    }

    public STATE GetState() => _state;

    protected float Random01() => randomValue?.Invoke() ?? Runtime.Current.Random.Value;

    public bool RandomBoolean() => Random01() >= 0.5f;

    public float RandomNegativeToPositive() => (Random01() - 0.5f) * 2f;

    public float RandomNegativeOrPositive() => Random01() >= 0.5f ? 1f : -1f;

    /// <summary>True when a camera drew at least one of the decoration's meshes.</summary>
    public bool IsVisible()
    {
        foreach (var r in _renderers)
            if (r && r.isVisible) return true;
        return false;
    }

    /// <summary>
    /// Moves each world angle toward its target on a critically damped spring, keeping an axis whose
    /// local angle is already there, and sets the three as the world angles.
    /// </summary>
    protected void SmoothTowardAngles(Vector3 target, ref Vector3 velocity, Vector3 smoothTime)
    {
        var world = _transform.eulerAngles;
        var local = _transform.localEulerAngles;
        float dt = Time.deltaTime;
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        float x = MathX.Approximately(local.X, target.X) ? world.X : MathX.SmoothDampAngle(world.X, target.X, ref vx, smoothTime.X, dt);
        float y = MathX.Approximately(local.Y, target.Y) ? world.Y : MathX.SmoothDampAngle(world.Y, target.Y, ref vy, smoothTime.Y, dt);
        float z = MathX.Approximately(local.Z, target.Z) ? world.Z : MathX.SmoothDampAngle(world.Z, target.Z, ref vz, smoothTime.Z, dt);
        velocity = new Vector3(vx, vy, vz);
        _transform.eulerAngles = new Vector3(x, y, z);
    }

    protected static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    protected static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
