using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// A camera rig driven by a table of named views. The game asks for a view, eased or cut, and the rig
/// moves toward it every physics step.
/// </summary>
public abstract partial class CameraBase
{
    /// <summary>The rig's views (design time).</summary>
    public List<CameraStateInfo> cameraStateInfo = new();

    protected Transform _transform = null!;
    protected List<Camera> _cameras = new();
    protected CAMERA_STATE _state;
    protected CameraStateInfo? _currentStateInfo;
    protected bool _isChangingState;
    protected float _changeStateDelay;
    protected CAMERA_STATE _changeState;
    protected float _changeStateStartTime;

    protected override void Awake() => Setup();

    /// <summary>The creation-time set-up: the rig's cameras are collected.</summary>
    protected virtual void Setup()
    {
        _transform = transform;
        _cameras = GetComponentsInChildren<Camera>(true);
    }

    public CameraStateInfo? GetCameraStateInfo(CAMERA_STATE state)
    {
        foreach (var info in cameraStateInfo)
            if (info.state == state) return info;
        return null;
    }

    /// <summary>An eased switch, delayed by the view's delay when it has one.</summary>
    public void SetCameraState(CAMERA_STATE state)
    {
        var info = GetCameraStateInfo(state);
        if (info is not null && info.delay != 0f)
        {
            _isChangingState = true;
            _changeState = state;
            _changeStateDelay = info.delay;
            _changeStateStartTime = Time.time;
            return;
        }
        _state = state;
        _currentStateInfo = info;
    }

    /// <summary>A cut to a view.</summary>
    public abstract void SetCameraStateImmediate(CAMERA_STATE state);

    public CAMERA_STATE GetCameraState() => _state;
    public Vector3 GetPosition() => _transform.position;
    public Camera? GetCamera() => _cameras.Count > 0 ? _cameras[0] : null;
    public Camera? GetCamera(int index) => index >= 0 && index < _cameras.Count ? _cameras[index] : null;

    public void SetNearClippingPlane(float near)
    {
        if (GetCamera() is { } c) c.nearClipPlane = near;
    }

    public void SetFarClippingPlane(float far)
    {
        if (GetCamera() is { } c) c.farClipPlane = far;
    }

    protected override void Update() => UpdateCamera();

    /// <summary>The per-frame part: a delayed switch lands once its time has come.</summary>
    protected virtual void UpdateCamera()
    {
        if (_isChangingState && Time.time > _changeStateStartTime + _changeStateDelay)
        {
            _state = _changeState;
            _currentStateInfo = GetCameraStateInfo(_changeState);
            _isChangingState = false;
        }
    }

    // An ease closes a share of the gap each step, so alone it creeps on in the last bits for ever and the
    // camera never stands still (the drawing keeps a still view's picture only while it does). Within these
    // it takes the goal: a tenth of a millimetre, a ten-thousandth of a degree of view, a rotation of about
    // a hundredth of a degree.
    private const float SettleDistance = 1e-4f, SettleFov = 1e-4f, SettleRotationDot = 1f - 1e-8f;

    protected static float Ease(float x, float goal, float dt, CameraStateInfo info)
    {
        float x1 = MathS.Lerp(x, goal, dt * info.acceleration);
        float e = MathS.Lerp(x, x1, dt * info.speed);
        return MathF.Abs(e - goal) < SettleFov ? goal : e;
    }

    protected static Vector3 Ease(Vector3 x, Vector3 goal, float dt, CameraStateInfo info)
    {
        var x1 = MathS.Vector3Lerp(x, goal, dt * info.acceleration);
        return Settle(MathS.Vector3Lerp(x, x1, dt * info.speed), goal);
    }

    protected static Quaternion Ease(Quaternion x, Quaternion goal, float dt, CameraStateInfo info)
    {
        var x1 = MathX.Lerp(x, goal, dt * info.acceleration);
        var e = MathX.Lerp(x, x1, dt * info.speed);
        return MathF.Abs(Quaternion.Dot(e, goal)) > SettleRotationDot ? goal : e;
    }

    /// <summary>A position eased toward a goal, the goal itself once within a tenth of a millimetre of it.</summary>
    protected static Vector3 Settle(Vector3 p, Vector3 goal) => Vector3.DistanceSquared(p, goal) < SettleDistance * SettleDistance ? goal : p;

    /// <summary>Rotation and field of view ease toward the current view.</summary>
    protected void EaseRotationAndFov(float dt)
    {
        var info = _currentStateInfo;
        if (info is null) return;
        _transform.rotation = Ease(_transform.rotation, MathX.Euler(info.worldRotation), dt, info);
        foreach (var cam in _cameras)
        {
            if (cam.fieldOfView == info.fieldOfView) continue;
            cam.fieldOfView = info.immediateFOV ? info.fieldOfView : Ease(cam.fieldOfView, info.fieldOfView, dt, info);
        }
    }
}

