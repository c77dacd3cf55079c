/*
 * Keeps every RectTransform under the object that was active at start in a list with the object's
 * own rectangle first, and animates that first one only. Start must have run before a sweep, since
 * it records the world poses the others are put back to each frame. Update then either rolls the
 * dice to begin a sweep or advances the running one, and BeginGleam and EndGleam bracket it by
 * switching the canvas group's alpha between 1 and 0.
 */
using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// Sweeps a shine over a graphic at random moments: the mask moves, turns or grows from its start to its
/// end values while what lies under it is held still in the world, then it goes transparent again.
/// </summary>
public class MaskGleam : Component
{
    public bool applyTranslation;
    public Vector2 startPosition, endPosition;
    public bool applyRotation;
    public float startRotation, endRotation;
    public bool applySize;
    public Vector2 startSize, endSize;
    /// <summary>Progress of a sweep per second.</summary>
    public float speed = 1f;
    /// <summary>Chance per second of starting a sweep.</summary>
    public float frequency = 0.2f;

    private RectTransform[] _rects = Array.Empty<RectTransform>();
    private CanvasGroup? _canvasGroup;
    private bool _isGleaming;
    private float _progress;
    private Vector3[] _worldPositions = Array.Empty<Vector3>();
    private Quaternion[] _worldRotations = Array.Empty<Quaternion>();

    public bool IsGleaming() => _isGleaming;

    protected override void Start()
    {
        var own = GetComponent<RectTransform>();
        var rects = new List<RectTransform>();
        // The own rectangle goes in first because Update moves index 0 and pins everything from
        // index 1 on.
        if (own is not null) rects.Add(own);
        foreach (var r in GetComponentsInChildren<RectTransform>())
            if (r != own && r.gameObject.activeInHierarchy) rects.Add(r);
        _rects = rects.ToArray();
        _canvasGroup = GetComponent<CanvasGroup>();
        _worldPositions = new Vector3[_rects.Length];
        _worldRotations = new Quaternion[_rects.Length];
        for (int i = 0; i < _rects.Length; i++)
        {
            var t = _rects[i].transform;
            _worldPositions[i] = i == 0 ? new Vector3(_rects[i].anchoredPosition, 0f) : t.position;
            _worldRotations[i] = t.rotation;
        }
        ShowCanvasGroup(false);
    }

    public void ShowCanvasGroup(bool show)
    {
        if (_canvasGroup is not null) _canvasGroup.alpha = show ? 1f : 0f;
    }

    public void BeginGleam()
    {
        _progress = 0f;
        ShowCanvasGroup(true);
        _isGleaming = true;
    }

    public void EndGleam()
    {
        _isGleaming = false;
        ShowCanvasGroup(false);
    }

    protected override void Update()
    {
        float dt = Time.smoothDeltaTime;
        bool any = applyTranslation || applyRotation || applySize;
        if (!_isGleaming)
        {
            // Scaling by the frame time keeps the rate independent of frame rate: 0.2 per second
            // at 60 frames a second is about 0.0033 a frame, so a sweep begins after some five
            // idle seconds on average.
            if (any && Rand.value < frequency * dt) BeginGleam();
            return;
        }
        if (_rects.Length == 0) { EndGleam(); return; }
        _progress += dt * speed;
        // Progress may overshoot 1, so the clamp makes the last frame land exactly on the end
        // values before the sweep ends.
        float p = Math.Clamp(_progress, 0f, 1f);
        var own = _rects[0];
        if (applySize) own.sizeDelta = startSize + p * (endSize - startSize);
        if (applyRotation)
        {
            var e = own.transform.localEulerAngles;
            own.transform.localEulerAngles = new Vector3(e.X, e.Y, startRotation + p * (endRotation - startRotation));
            for (int i = 1; i < _rects.Length; i++) _rects[i].transform.rotation = _worldRotations[i];
        }
        // Positions are restored after this, because resizing, turning or moving the parent can
        // each carry the children along.
        if (applyTranslation) own.anchoredPosition = startPosition + p * (endPosition - startPosition);
        if (any)
            for (int i = 1; i < _rects.Length; i++) _rects[i].transform.position = _worldPositions[i];
        if (_progress >= 1f) EndGleam();
    }
}
