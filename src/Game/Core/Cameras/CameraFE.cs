namespace Tenpin.Core;

/// <summary>
/// The camera of the front end: the main menu's view of the alley and the gear screens' views. It
/// eases its position, rotation and field of view toward the current view every physics step.
/// </summary>
public class CameraFE : CameraBase
{
    public static CameraFE? instance => Instances<CameraFE>.Get();

    /// <summary>Starts in the main menu's view, easing there from where the scene placed the rig.</summary>
    protected override void Setup()
    {
        base.Setup();
        Instances<CameraFE>.Set(this);
        _state = CAMERA_STATE.DEFAULT_FE;
        _currentStateInfo = GetCameraStateInfo(_state);
    }

    protected override void OnDestroy()
    {
        Instances<CameraFE>.Clear(this);
    }

    /// <summary>A cut: the rig jumps to the view's position and rotation; the field of view still eases.</summary>
    public override void SetCameraStateImmediate(CAMERA_STATE state)
    {
        _state = state;
        _currentStateInfo = GetCameraStateInfo(state);
        if (_currentStateInfo is { } info)
            _transform.SetPositionAndRotation(info.worldPosition, MathX.Euler(info.worldRotation));
    }

    protected override void FixedUpdate()
    {
        var info = _currentStateInfo;
        if (info is null) return;
        float dt = Time.fixedDeltaTime;
        _transform.position = Ease(_transform.position, info.worldPosition, dt, info);
        EaseRotationAndFov(dt);
    }
}
