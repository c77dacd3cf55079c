/*
 * Turns touches on a slider into the game's spin and draws the slider's state. The touch methods
 * set a target value and colour; Update eases the shown value towards that target and passes it
 * through UpdateSpinControl to the indicators, the icon and the game, so the spin follows the
 * shown value and not the finger. A begin must come before a move, because a drag is measured from
 * the position and value stored at the touch. Fade, tint and icon flip each keep a progress value,
 * so a reversal continues from the current look. Materials are changed in place, so Awake and
 * Reset write their rest state back.
 */
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The on-screen spin slider: a 3D control with a capsule touch area, a turning and mirroring spin
/// icon and two indicators that grow out of the centre as the value moves from zero. A touch sets a
/// value from −1 to 1 (world x −0.5 to 0.5 across the control); the shown value eases towards it and,
/// negated, becomes the game's spin.
/// </summary>
public class SpinControl : Component
{
    public const float iconMinimumRotationSpeed = 90f;
    public const float iconMaximumRotationSpeed = 450f;

    // settings
    public CapsuleCollider? capsuleCollider;
    public Transform? iconScaleTransform;
    public Transform? iconRotationTransform;
    public Material? iconMaterial;
    public MeshRenderer? spindicatorLeft;
    public MeshRenderer? spindicatorRight;
    /// <summary>The heads of the two indicators (the part that shrinks away on the far side).</summary>
    public Transform? spindicatorLeftHead;
    public Transform? spindicatorRightHead;
    public Material? spindicatorBodyMaterial;
    public Material? spindicatorHeadMaterial;
    public float controlSpeed = 6f;
    public float tapControlSpeed = 9f;
    /// <summary>
    /// Compared with the target only when the touch ends; during a drag smaller values still count.
    /// </summary>
    public float minimumSpinValue = 0.1f;
    public float iconFlipSpeed = 3f;
    public bool accelerateIconRotation = true;
    public Color originalColour = Color.white;
    public Color interactionColour = new(1f, 0.8f, 0.3f, 1f);
    public float tintSpeed = 5f;
    public float alphaSpeed = 4f;
    public float minimumTextureOffsetSpeed = 0.04f;
    public float maximumTextureOffsetSpeed = 0.25f;
    public bool accelerateTextureOffset = true;
    public float spindicatorHeadScaleDistance = 0.1f;

    // state
    private Transform? _spindicatorLeftTransform, _spindicatorRightTransform;
    /// <summary>
    /// Head scales read once in Awake. Each update multiplies these and not the current scale, so
    /// shrinking never accumulates.
    /// </summary>
    private Vector3 _spindicatorLeftScale = Vector3.One, _spindicatorRightScale = Vector3.One;
    private float _oneOverSpindicatorHeadScaleDistance;
    private float _controlValue;
    private float _displayedValue;
    private float _inputMax = 1f;
    private bool _useTapSpeed;
    private float _blendShapeFactor = 100f;
    private float _headBodyOffset = 0.13225f;
    private float _bodyOffSetX = 0f;
    private float _bodyScrollingOffsetX;
    private float _headOffsetX;
    private float _headScrollingOffsetX;
    /// <summary>
    /// Local y given to a head shrunk to nothing; at y scale 1 the head sits at local y 0.
    /// </summary>
    private float _headScalePositionOffsetY = 0.1625f;
    private float _textureOffsetMod = 1f;
    private Color _targetColor;
    /// <summary>
    /// Tint progress: 0 is originalColour, 1 is interactionColour.
    /// </summary>
    private float _colorLerpT;
    private float _currentAlpha = 1f, _alphaTarget = 1f, _alphaT = 1f;
    /// <summary>
    /// The target's sign follows the last non-zero shown value: 1 for positive, −1 for negative.
    /// </summary>
    private float _iconTargetScaleX = -1f, _iconFlipT = 1f;
    public float beginInputPositionX;
    public float beginControlValue;
    // the root takes the spin; it is made before the control, in its scene
    private Game _game = null!;


    protected override void Awake()
    {
        _game = Instances<Game>.Require(this);
        _spindicatorLeftTransform = spindicatorLeftHead;
        _spindicatorRightTransform = spindicatorRightHead;
        if (_spindicatorLeftTransform is not null) _spindicatorLeftScale = _spindicatorLeftTransform.localScale;
        if (_spindicatorRightTransform is not null) _spindicatorRightScale = _spindicatorRightTransform.localScale;
        spindicatorLeft?.SetBlendShapeWeight(0, 0f);
        spindicatorRight?.SetBlendShapeWeight(0, 0f);
        // Guards the division. With a distance of 0 or less the factor is 0, which scales both
        // heads to zero at the first update of the indicators.
        _oneOverSpindicatorHeadScaleDistance = spindicatorHeadScaleDistance > 0f ? 1f / spindicatorHeadScaleDistance : 0f;
        _targetColor = originalColour;
        _currentAlpha = _alphaTarget = originalColour.a;
        RestoreMaterials();
        spindicatorBodyMaterial?.SetTextureOffset(Shader.MainTexId, Vector2.Zero);
        spindicatorHeadMaterial?.SetTextureOffset(Shader.MainTexId, Vector2.Zero);
    }

    /// <summary>
    /// Puts the materials back and, if the game still exists, leaves its spin at zero.
    /// </summary>
    protected override void OnDestroy() => Reset();

    // ---- touches ----

    /// <summary>A touch at world x <paramref name="inputPositionX"/>: the full range at ±0.5 from the centre.</summary>
    public void BeginSpinControlInput(float inputPositionX)
    {
        // World x 0.3 gives 0.6; 0.5 and beyond give 1. Only the target jumps here, the shown
        // value follows in Update.
        _controlValue = Math.Clamp(2f * inputPositionX, -_inputMax, _inputMax);
        _useTapSpeed = true;
        _targetColor = interactionColour;
        beginInputPositionX = inputPositionX;
        // Stored after clamping, so a touch at 0.7 starts from 1 and dragging back to 0.6 lowers
        // the value to 0.8 at once, with no dead zone.
        beginControlValue = _controlValue;
        Sounds.Play(SoundCue.SPIN_CONTROL_BEGIN);
    }

    /// <summary>A drag, relative to where the touch went down.</summary>
    public void MoveSpinControlInput(float inputPositionX)
    {
        // A touch at 0.1 starts from 0.2; dragging it to 0.35 adds 2 × 0.25 and gives 0.7.
        _controlValue = Math.Clamp(beginControlValue + 2f * (inputPositionX - beginInputPositionX), -_inputMax, _inputMax);
        _useTapSpeed = false;
    }

    /// <summary>The touch ends: a value too small to matter snaps to zero.</summary>
    public void EndSpinControl()
    {
        // With the default minimum, 0.08 becomes 0 while 0.1 stays. The shown value is left alone
        // and eases back in Update.
        if (MathF.Abs(_controlValue) < minimumSpinValue) _controlValue = 0f;
        _targetColor = originalColour;
    }

    /// <summary>Fades the control in or out; its touch area goes with it.</summary>
    public void Show(bool show)
    {
        float target = show ? _targetColor.a : 0f;
        // A repeated call must stop here: flipping the progress again would make a running fade
        // jump.
        if (target == _alphaTarget) return;
        _alphaTarget = target;
        // A finished fade (1) restarts at 0. One interrupted at 0.3 on its way out has alpha 0.7
        // and resumes at progress 0.7 on its way in, which is again alpha 0.7.
        _alphaT = 1f - _alphaT;
        // Switches at once, so a control that is still fading out already takes no touches.
        if (capsuleCollider) capsuleCollider!.enabled = show;
    }

    /// <summary>Back to zero, shown, the materials as they were.</summary>
    public void Reset()
    {
        // Both values are cleared together so that Update finds no gap to ease and no movement
        // sound follows.
        _controlValue = 0f;
        _displayedValue = 0f;
        RestoreMaterials();
        // Must follow RestoreMaterials, which sets the body's texture scale to 1 and the head's
        // offset to 0; this sets them to their values for zero spin.
        UpdateSpinControl(0f);
        Show(true);
    }

    public float GetSpinControlValue() => _controlValue;
    public float GetDisplayedValue() => _displayedValue;
    public float GetCurrentAlpha() => _currentAlpha;

    private void RestoreMaterials()
    {
        iconMaterial?.SetColor(Shader.ColorId, originalColour);
        foreach (var m in new[] { spindicatorBodyMaterial, spindicatorHeadMaterial })
        {
            if (m is null) continue;
            m.color = originalColour;
            m.SetTextureOffset(Shader.MainTexId, Vector2.Zero);
            m.SetTextureScale(Shader.MainTexId, Vector2.One);
        }
    }

    // ---- the shown value ----

    private void UpdateSpinControl(float v)
    {
        UpdateSpindicators(v);
        UpdateIcon(v);
        UpdateUI(v);
    }

    private void UpdateSpindicators(float v)
    {
        // Each indicator grows on its own side: −0.4 gives the left a weight of 40 and the right
        // 0.
        spindicatorLeft?.SetBlendShapeWeight(0, MathF.Abs(Math.Clamp(v, -1f, 0f)) * _blendShapeFactor);
        spindicatorRight?.SetBlendShapeWeight(0, Math.Clamp(v, 0f, 1f) * _blendShapeFactor);
        float d = spindicatorHeadScaleDistance;
        float k = _oneOverSpindicatorHeadScaleDistance;
        if (_spindicatorLeftTransform is not null)
        {
            // The left head keeps full size for zero and negative values and shrinks as the value
            // goes positive: with a distance of 0.1, half size at 0.05 and gone from 0.1. The
            // right head mirrors this.
            var s = _spindicatorLeftScale * MathX.Clamp01((d - v) * k);
            _spindicatorLeftTransform.localScale = s;
            var p = _spindicatorLeftTransform.localPosition;
            _spindicatorLeftTransform.localPosition = new Vector3(p.X, _headScalePositionOffsetY * (1f - s.Y), p.Z);
        }
        if (_spindicatorRightTransform is not null)
        {
            var s = _spindicatorRightScale * MathX.Clamp01((d + v) * k);
            _spindicatorRightTransform.localScale = s;
            var p = _spindicatorRightTransform.localPosition;
            _spindicatorRightTransform.localPosition = new Vector3(p.X, _headScalePositionOffsetY * (1f - s.Y), p.Z);
        }
        if (spindicatorBodyMaterial is not null)
        {
            // The horizontal tiling follows the value, 0.4 at ±0.4; the vertical tiling is kept.
            var sc = spindicatorBodyMaterial.GetTextureScale(Shader.MainTexId);
            spindicatorBodyMaterial.SetTextureScale(Shader.MainTexId, new Vector2(MathF.Abs(v), sc.Y));
        }
        // Runs from 0.86775 at zero to 1 at full value. Update adds the scroll to this base, so it
        // is kept in a field.
        _headOffsetX = 1f - _headBodyOffset + MathF.Abs(v) * _headBodyOffset;
        if (spindicatorHeadMaterial is not null)
        {
            var off = spindicatorHeadMaterial.GetTextureOffset(Shader.MainTexId);
            spindicatorHeadMaterial.SetTextureOffset(Shader.MainTexId, new Vector2(_headOffsetX, off.Y));
        }
    }

    private void UpdateIcon(float v)
    {
        // Zero matches neither case, so the icon keeps its last mirroring when the value returns
        // to the centre.
        if ((v > 0f && _iconTargetScaleX < 0f) || (v < 0f && _iconTargetScaleX > 0f))
        {
            _iconTargetScaleX = -_iconTargetScaleX;
            // Swapping the ends and inverting the progress keeps the scale continuous: at 0.25
            // towards 1 the scale is −0.5, and so it is at 0.75 towards −1.
            _iconFlipT = 1f - _iconFlipT;
        }
    }

    private void UpdateUI(float v)
    {
        // the control is reset as it goes, when the root may have gone with the scene before it
        if (_game) _game.SetSpin(-v);
    }

    /// <summary>
    /// Replaces alpha alone, because the red, green and blue belong to the tint.
    /// </summary>
    private void SetAlpha(Material? m, float alpha)
    {
        if (m is null) return;
        var c = m.color;
        m.color = new Color(c.r, c.g, c.b, alpha);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // fade
        if (_currentAlpha != _alphaTarget)
        {
            if (PlayState.IsTutorial) _currentAlpha = _alphaTarget;
            else
            {
                _alphaT = MathX.Clamp01(_alphaT + dt * alphaSpeed);
                // The start is the opposite end of the fade: with a colour alpha of 1, showing
                // runs from 0 to 1 and hiding from 1 to 0.
                _currentAlpha = MathS.Lerp(_targetColor.a - _alphaTarget, _alphaTarget, _alphaT);
            }
            SetAlpha(iconMaterial, _currentAlpha);
            SetAlpha(spindicatorBodyMaterial, _currentAlpha);
            SetAlpha(spindicatorHeadMaterial, _currentAlpha);
        }
        // A fully hidden control stands still: a target changed meanwhile reaches the game only
        // once the control is visible again.
        if (_currentAlpha <= 0f) return;

        // easing
        float diff = _controlValue - _displayedValue;
        if (MathF.Abs(diff) > 0.0001f)
        {
            // The step is a share of the remaining gap, so the movement slows near the target: at
            // 0.02 s a frame, a drag closes 12% of it and a tap 18%.
            float step = MathF.Abs(diff) * dt * (_useTapSpeed ? tapControlSpeed : controlSpeed);
            _displayedValue = Math.Clamp(MathX.MoveTowards(_displayedValue, _controlValue, step), -_inputMax, _inputMax);
            UpdateSpinControl(_displayedValue);
            // Measured after the step, so the end sound plays in the frame that closes the gap;
            // the next frame no longer enters this block.
            float left = _controlValue - _displayedValue;
            if (MathF.Abs(left) > 0.0001f) Sounds.Play(SoundCue.SPIN_CONTROL_MOVE, 4f * left, _displayedValue);
            else Sounds.Play(SoundCue.SPIN_CONTROL_END);
        }

        // texture scroll
        float shown = MathF.Abs(_displayedValue);
        // With the default speeds, a shown value of 0.5 scrolls at 0.04 + 0.21 × 0.5 = 0.145 per
        // second.
        float speed = accelerateTextureOffset
            ? minimumTextureOffsetSpeed + (maximumTextureOffsetSpeed - minimumTextureOffsetSpeed) * shown
            : maximumTextureOffsetSpeed;
        // The remainder keeps the offset below 1, so it does not grow and lose precision over a
        // long session.
        _bodyScrollingOffsetX = (_bodyScrollingOffsetX + dt * speed) % _textureOffsetMod;
        _headScrollingOffsetX = (_headScrollingOffsetX + dt * speed) % _textureOffsetMod;
        if (spindicatorBodyMaterial is not null)
        {
            var off = spindicatorBodyMaterial.GetTextureOffset(Shader.MainTexId);
            spindicatorBodyMaterial.SetTextureOffset(Shader.MainTexId, new Vector2(_bodyOffSetX + _bodyScrollingOffsetX, off.Y));
        }
        if (spindicatorHeadMaterial is not null)
        {
            var off = spindicatorHeadMaterial.GetTextureOffset(Shader.MainTexId);
            spindicatorHeadMaterial.SetTextureOffset(Shader.MainTexId, new Vector2(_headOffsetX + _headScrollingOffsetX, off.Y));
        }

        // icon spin
        float rot = accelerateIconRotation
            ? iconMinimumRotationSpeed + (iconMaximumRotationSpeed - iconMinimumRotationSpeed) * shown
            : iconMaximumRotationSpeed;
        // Adds a turn about the icon's own z axis, scaled by frame time. With acceleration on, the
        // default speed is 90 degrees a second at zero, 270 at half and 450 at full.
        if (iconRotationTransform is not null)
            iconRotationTransform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rot * dt * MathX.Deg2Rad);

        // icon mirror
        if (iconScaleTransform is not null && iconScaleTransform.localScale.X != _iconTargetScaleX)
        {
            _iconFlipT += dt * iconFlipSpeed;
            var s = iconScaleTransform.localScale;
            // The x scale passes through zero, so the icon narrows and opens again mirrored, in
            // about a third of a second at the default speed.
            iconScaleTransform.localScale = new Vector3(MathS.Lerp(-_iconTargetScaleX, _iconTargetScaleX, _iconFlipT), s.Y, s.Z);
        }

        // tint
        if (spindicatorBodyMaterial is not null && !SameRgb(spindicatorBodyMaterial.color, _targetColor))
        {
            bool towardsRest = SameRgb(_targetColor, originalColour);
            // One progress value runs up on a touch and down on release, so letting go halfway
            // returns from the current tint.
            _colorLerpT = MathX.Clamp01(_colorLerpT + (towardsRest ? -1f : 1f) * dt * tintSpeed);
            var c = MathS.ColorLerp(originalColour, interactionColour, _colorLerpT);
            // Uses the fade's alpha; the blended colour's own alpha would undo a fade in progress.
            c = new Color(c.r, c.g, c.b, _currentAlpha);
            spindicatorBodyMaterial.color = c;
            if (spindicatorHeadMaterial is not null) spindicatorHeadMaterial.color = c;
        }
    }

    /// <summary>
    /// Alpha is left out because the fade changes it separately; comparing it would keep the tint
    /// running on a faded control.
    /// </summary>
    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f;
}
