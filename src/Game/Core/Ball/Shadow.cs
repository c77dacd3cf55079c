using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// A ball's cheap shadow: its own object that follows a target over the floor at a fixed height, drawn
/// by a projected blob (the engine's <see cref="BlobShadow"/>) or by a flat quad. The shadow pool owns
/// the objects; a ball only refers to the one it was given.
/// </summary>
public class Shadow : Component
{
    /// <summary>Offsets from the target in x and z, and the fixed height (design time).</summary>
    public float xOffset, yOffset, zOffset;

    private Transform _transform = null!;
    private BlobShadow? _projector;
    private MeshRenderer? _renderer;
    private Transform? _target;

    protected override void Awake()
    {
        _transform = transform;
        _projector = GetComponentInChildren<BlobShadow>(true);
        _renderer = GetComponentInChildren<MeshRenderer>(true);
    }

    /// <summary>Follows <paramref name="target"/>, shown exactly when there is one.</summary>
    public void SetTarget(Transform? target)
    {
        _target = target;
        Show(target is not null);
    }

    public Transform? GetTarget() => _target;

    /// <summary>Shows or hides the blob, or the quad when there is no blob.</summary>
    public void Show(bool show)
    {
        if (_projector is null)
        {
            if (_renderer) _renderer!.enabled = show;
        }
        else _projector.enabled = show;
    }

    public bool IsShown() => _projector is not null ? _projector.enabled : _renderer is not null && _renderer.enabled;

    /// <summary>After everything has moved: over the target at the fixed height; a target that is gone is not followed.</summary>
    protected override void LateUpdate()
    {
        if (_target is null || !_target.gameObject) return;
        var p = _target.position;
        _transform.position = new Vector3(Finite(p.X + xOffset), Finite(yOffset), Finite(p.Z + zOffset));
    }

    private static float Finite(float v) => float.IsNaN(v) ? 0f : v;
}
