using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pointer handler of the front end's 3D view. On the ball and pin screens a drag turns that
/// carousel and a release lets it settle (a tap on the faced item equips it); on the gear hub a tap on
/// the ball or pin model opens its screen. One pointer is tracked at a time.
/// </summary>
public class FEInputControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static FEInputControl? instance => Instances<FEInputControl>.Get();

    /// <summary>The held pointer id after a release (and before any press).</summary>
    public const int RELEASED = -100;

    private int _pointerId = -1;
    private Vector2 _lastPosition;
    public float inputSensitivityBalls = 50f;
    public float inputSensitivityPins = 110f;
    private float _dpi;
    // whether a press is being tracked: the id alone reads -1 before the first press
    private bool _held;

    // the scene's carousels and camera rig; the gear controller is made after this starts, by the front
    // end's root, and is looked up at each event
    private BallsCarousel _balls = null!;
    private PinsCarousel _pins = null!;
    private CameraFE _camera = null!;

    protected override void Awake()
    {
        Instances<FEInputControl>.Set(this);
        _dpi = Screen.dpi;
        if (gameObject.GetComponent<PointerListener>() is null) gameObject.AddComponent<PointerListener>();
    }

    protected override void Start()
    {
        _balls = Instances<BallsCarousel>.Require(this);
        _pins = Instances<PinsCarousel>.Require(this);
        _camera = Instances<CameraFE>.Require(this);
    }

    protected override void OnDestroy() => Instances<FEInputControl>.Clear(this);

    /// <summary>True only from a press on a carousel screen to its release.</summary>
    public bool IsInputDown() => _held && _pointerId != RELEASED;

    public float GetDPI() => _dpi;
    public int GetHeldPointerId() => _pointerId;

    private static bool CarouselScreenVisible(GearController gear) =>
        gear.IsGearBallsVisible() || gear.IsGearPinsVisible() || gear.IsGearAlleysVisible();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (GearController.instance is not { } gear || !CarouselScreenVisible(gear)) return;
        _pointerId = eventData.pointerId;
        _held = true;
        _lastPosition = eventData.position;
        if (gear.IsGearBallsVisible()) _balls.InputDown();
        else if (gear.IsGearPinsVisible()) _pins.InputDown();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (GearController.instance is not { } gear || !CarouselScreenVisible(gear) || eventData.pointerId != _pointerId) return;
        if (_camera.GetCamera(0) is { } camera)
        {
            float a = NearPlaneX(camera, eventData.position), b = NearPlaneX(camera, _lastPosition);
            if (gear.IsGearBallsVisible()) _balls.InputDrag(-((a - b) * inputSensitivityBalls));
            else if (gear.IsGearPinsVisible()) _pins.InputDrag(-((a - b) * inputSensitivityPins));
        }
        _lastPosition = eventData.position;
    }

    /// <summary>The world x of a screen point on the camera's near clipping plane.</summary>
    public static float NearPlaneX(Camera camera, Vector2 screen) =>
        camera.ScreenToWorldPoint(new Vector3(screen, camera.nearClipPlane)).X;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (GearController.instance is not { } gear) return;
        if (gear.IsGearVisible())
        {
            if (eventData.pointerCurrentRaycast.gameObject is not { IsDestroyed: false } hit) return;
            if (hit.layer == Layers.BALL) gear.GearBalls(this, EventArgs.Empty);
            else if (hit.layer == Layers.PIN) gear.GearPins(this, EventArgs.Empty);
            return;
        }
        if (!CarouselScreenVisible(gear) || eventData.pointerId != _pointerId) return;
        if (gear.IsGearBallsVisible()) _balls.InputUp(eventData);
        else if (gear.IsGearPinsVisible()) _pins.InputUp(eventData);
        _pointerId = RELEASED;
        _held = false;
    }
}
