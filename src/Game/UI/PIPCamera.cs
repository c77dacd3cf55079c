namespace Tenpin;

/// <summary>
/// The camera of the picture-in-picture frame: it draws into the frame's picture, and only while the
/// frame is not fully hidden, so a hidden frame costs nothing.
/// </summary>
public class PIPCamera : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        if (_camera is not null && PIP.instance?.picture?.cameraTexture is { } texture) _camera.targetTexture = texture;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        bool wanted = PIP.instance?.IsPictureWanted() == true && _camera.targetTexture is not null;
        if (_camera.enabled != wanted) _camera.enabled = wanted;
    }

    protected override void OnDestroy() => _camera?.targetTexture?.Release();
}
