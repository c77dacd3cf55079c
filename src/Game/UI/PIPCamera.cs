namespace Tenpin.UI;

/// <summary>
/// The camera of the picture-in-picture frame: it draws into the frame's picture, and only while the
/// frame is not fully hidden, so a hidden frame costs nothing. It fills only as much of the picture's
/// texture as the picture covers on screen (at one texel a pixel, never past the texture), and the
/// picture shows just that part, so a small window draws no more pixels than it shows.
/// </summary>
public class PIPCamera : Component
{
    private Camera? _camera;
    private RawImage? _picture;
    // the frame the camera draws for, built with it
    private PIP _pip = null!;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        _pip = Instances<PIP>.Require(this);
        _picture = _pip.picture;
        if (_camera is not null && _picture?.cameraTexture is { } texture) _camera.targetTexture = texture;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        bool wanted = _pip.IsPictureWanted() && _camera.targetTexture is not null;
        if (_camera.enabled != wanted) _camera.enabled = wanted;
        if (wanted) FitToPicture();
    }

    /// <summary>The part of the texture drawn and shown: the picture's size in screen pixels, kept in its shape and within the texture.</summary>
    private void FitToPicture()
    {
        if (_picture is null || _camera!.targetTexture is not { } texture || !ReferenceEquals(_picture.cameraTexture, texture)) return;
        var rt = _picture.rectTransform;
        float scale = rt.canvas?.scaleFactor ?? 1f;
        var size = rt.rect.size * scale;
        if (size.X < 1f || size.Y < 1f) return;
        float fit = MathF.Min(1f, MathF.Min(texture.width / size.X, texture.height / size.Y));
        float u = MathF.Min(1f, MathF.Ceiling(size.X * fit) / texture.width);
        float v = MathF.Min(1f, MathF.Ceiling(size.Y * fit) / texture.height);
        var part = new ViewportRect(0f, 0f, u, v);
        if (_camera.rect != part) _camera.rect = part;
        var shown = new UiRect(0f, 0f, u, v);
        if (_picture.uvRect != shown) _picture.uvRect = shown;
    }

    protected override void OnDestroy() => _camera?.targetTexture?.Release();
}
