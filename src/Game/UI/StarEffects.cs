using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// Makes a star graphic twinkle: its scale, angle and position jitter around where they started and its
/// tint fades now and then to one of its colours and back to its own.
/// </summary>
public class StarEffects : Component
{
    public float rotationSpeed, rotationRange;
    public Vector2 scaleSpeed, scaleRange, translateSpeed, translateRange;
    /// <summary>Chance per second of fading back to the starting tint.</summary>
    public float originalColourStrength;
    /// <summary>Chance per second of starting a tint change.</summary>
    public float colourFrequency;
    public float minColourTransitionDuration, maxColourTransitionDuration;
    public List<Color> colours = new();

    private Image? _image;
    private Color _trueColor;
    private Vector3 _trueEuler, _trueScale, _truePosition;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        // the tint multiplies the image's own colour: untinted is its own colour
        _trueColor = _image?.renderColor ?? Color.white;
        _trueEuler = transform.localEulerAngles;
        _trueScale = transform.localScale;
        _truePosition = transform.localPosition;
    }

    protected override void Update()
    {
        float dt = Time.smoothDeltaTime;
        var u = Rand.insideUnitCircle;
        var scale = transform.localScale;
        transform.localScale = new Vector3(
            MathS.Lerp(scale.X, _trueScale.X + u.X * _trueScale.X * scaleRange.X, dt * scaleSpeed.X),
            MathS.Lerp(scale.Y, _trueScale.Y + u.Y * _trueScale.Y * scaleRange.Y, dt * scaleSpeed.Y),
            _trueScale.Z);
        float r = Rand.Range(-1f, 1f);
        var euler = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(_trueEuler.X, _trueEuler.Y,
                                                 MathS.Lerp(euler.Z, _trueEuler.Z + r * _trueEuler.Z * rotationRange, dt * rotationSpeed));
        var v = Rand.insideUnitCircle;
        var position = transform.localPosition;
        transform.localPosition = new Vector3(MathS.Lerp(position.X, _truePosition.X + v.X * translateRange.X, dt * translateSpeed.X),
                                              MathS.Lerp(position.Y, _truePosition.Y + v.Y * translateRange.Y, dt * translateSpeed.Y),
                                              _truePosition.Z);
        if (_image is null) return;
        if (_image.renderColor != _trueColor && Rand.value < originalColourStrength * dt)
        {
            _image.CrossFadeColor(_trueColor, maxColourTransitionDuration * Rand.value, false, true);
            return;
        }
        // a star with no colours keeps its own tint
        if (colours.Count == 0 || !(Rand.value < colourFrequency * dt)) return;
        int index = colours.Count == 1 ? 0 : Rand.Range(0, colours.Count - 1);
        _image.CrossFadeColor(colours[index], minColourTransitionDuration + (maxColourTransitionDuration - minColourTransitionDuration) * Rand.value, false, true);
    }
}
