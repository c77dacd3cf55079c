using System.Numerics;

namespace Tenpin.FrontEnd;

/// <summary>
/// The picture of the faced ball or pin inside the price row's item icon: one camera that looks at the
/// item from the front-end camera's side and draws it, alone against a dark backdrop, into a small
/// render texture. It draws only when asked (the item changed), for one frame.
/// </summary>
public class GearShowcase : Component
{
    public static GearShowcase? instance => Instances<GearShowcase>.Get();

    public const int TEXTURE_SIZE = 128;
    public static readonly Color Backdrop = Color.FromBytes(16, 22, 44);

    public RenderTexture texture = new(TEXTURE_SIZE, TEXTURE_SIZE, "Gear Showcase");
    private Camera? _camera;
    // frames left before the camera goes off again
    private int _framesLeft;
    // the front end's camera rig, built after this object
    private CameraFE _frontEndCamera = null!;

    protected override void Awake()
    {
        Instances<GearShowcase>.Set(this);
        _camera = gameObject.GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        _camera.targetTexture = texture;
        _camera.fieldOfView = 30f;
        _camera.nearClipPlane = 0.05f;
        _camera.farClipPlane = 3f;
        _camera.cullingMask = (1 << Layers.BALL) | (1 << Layers.PIN);
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Backdrop;
        _camera.depth = -1f;
        _camera.enabled = false;
    }

    protected override void Start() => _frontEndCamera = Instances<CameraFE>.Require(this);

    protected override void OnDestroy()
    {
        texture.Release();
        Instances<GearShowcase>.Clear(this);
    }

    public Camera? GetCamera() => _camera;

    /// <summary>Draws the item whose middle is at <paramref name="centre"/> and whose largest half size is <paramref name="extent"/>.</summary>
    public void Shoot(Vector3 centre, float extent)
    {
        if (_camera is null) return;
        var from = _frontEndCamera.GetCamera(0)?.transform.position ?? centre - Vector3.UnitZ;
        var dir = from - centre;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitZ;
        float distance = extent * 1.25f / MathF.Tan(_camera.fieldOfView * 0.5f * MathX.Deg2Rad);
        transform.position = centre + dir * distance;
        transform.LookAt(centre);
        _camera.farClipPlane = distance + extent * 2f;
        _camera.enabled = true;
        _framesLeft = 2;
    }

    public void ShootBall(Ball ball) => Shoot(ball.transform.position, MathF.Max(ball.GetRadius(), 0.05f));

    public void ShootPin(Pin pin) => Shoot(pin.transform.position + new Vector3(0f, LaneGeometry.PinHeight * 0.5f, 0f), LaneGeometry.PinHeight * 0.5f);

    /// <summary>The camera stays on through the frame it was asked in, then goes off.</summary>
    protected override void LateUpdate()
    {
        if (_framesLeft <= 0 || _camera is null) return;
        if (--_framesLeft == 0) _camera.enabled = false;
    }
}
