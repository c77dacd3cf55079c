using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The base of every bowling-ball object: one physics body with its colliders, the renderers of its
/// model, an optional shadow from the shadow pool, and the swap between a loading placeholder and the
/// full model.
/// It offers the placement, activation and visibility operations the ball managers use.
/// </summary>
public class Ball : Component, MaterialOutline.IOutlined
{
    /// <summary>The child that is the loading placeholder model.</summary>
    public const string LOADING_OBJECT = "bowling_ball_8595_large_undrilled_GEO";
    /// <summary>
    /// Largest angular speed of a ball, radians per second: above the fullest spin a throw gives (130) and
    /// the roll of the fastest throw (10.5 m/s over the radius, 97), so no cap ever stops a ball rolling.
    /// </summary>
    public const float MAX_ANGULAR_VELOCITY = 140f;
    /// <summary>
    /// The ball's inertia as a share of m r² (a solid sphere's is 0.4). The spin a throw gives is a fixed
    /// change of angular velocity, far more than a real hand gives; a ball this light to turn converts that
    /// spin into a real ball's hook and keeps a real ball's speed.
    /// </summary>
    public const float INERTIA_RATIO = 0.08f;

    protected List<Collider> _colliders = new();
    protected List<MeshRenderer> _renderers = new();
    protected Rigidbody _rigidbody = null!;
    protected Transform _transform = null!;
    protected float _ballRadius;
    protected SceneObject? _loadingObject;
    protected SceneObject? _fullyLoadedObject;
    protected Shadow? _shadow;
    protected float _originalDrag, _originalAngularDrag;
    protected bool _isFullyLoaded;

    protected override void Awake() => Setup();

    /// <summary>The creation-time set-up; the game ball extends it.</summary>
    protected virtual void Setup()
    {
        _colliders = GetComponentsInChildren<Collider>(true);
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
        _rigidbody = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        _transform = transform;
        _rigidbody.maxAngularVelocity = MAX_ANGULAR_VELOCITY;
        _originalDrag = _rigidbody.drag;
        _originalAngularDrag = _rigidbody.angularDrag;
        foreach (var c in _colliders)
            if (c is SphereCollider s)
            {
                _ballRadius = s.radius * s.transform.lossyScale.X;
                break;
            }
        _loadingObject = _transform.Find(LOADING_OBJECT)?.gameObject;
        SetInertia();
    }

    // ---- placement and motion ----

    /// <summary>The ball jumps to <paramref name="pos"/>, at rest, without gravity.</summary>
    public void SetPosition(Vector3 pos)
    {
        _transform.position = pos;
        // a physics move asked for earlier in this step would otherwise undo the jump
        _rigidbody.MovePosition(pos);
        ResetVelocity();
        _rigidbody.useGravity = false;
    }

    /// <summary>The ball is moved to <paramref name="pos"/> by a physics move, at rest, without gravity.</summary>
    public void MovePosition(Vector3 pos)
    {
        ResetVelocity();
        _rigidbody.MovePosition(pos);
        _rigidbody.useGravity = false;
    }

    public void ResetVelocity()
    {
        _rigidbody.velocity = Vector3.Zero;
        _rigidbody.angularVelocity = Vector3.Zero;
    }

    public Vector3 GetPosition() => _rigidbody.position;
    public Quaternion GetRotation() => _rigidbody.rotation;
    /// <summary>Turns the body to <paramref name="q"/> by a physics move; a jump or a move asked for before it is kept.</summary>
    public void SetRotation(Quaternion q) => _rigidbody.MoveRotation(q);
    public void SetMass(float kgs)
    {
        _rigidbody.mass = kgs;
        SetInertia();
    }

    private void SetInertia()
    {
        if (_ballRadius > 0f && _rigidbody.mass > 0f)
            _rigidbody.inertiaTensor = new Vector3(INERTIA_RATIO * _rigidbody.mass * _ballRadius * _ballRadius);
    }
    public float GetMass() => _rigidbody.mass;

    /// <summary>
    /// A replayed ball is placed, not simulated: held, the solver never shoves it off the recorded path
    /// (its contacts are still reported, so the replay's bursts play).
    /// </summary>
    public void HoldForReplay(bool hold) =>
        _rigidbody.constraints = hold ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
    public bool IsHeldForReplay() => _rigidbody.constraints != RigidbodyConstraints.None;
    public Rigidbody GetRigidbody() => _rigidbody;

    public void SetPhysicMaterial(PhysicsMaterial? mat)
    {
        foreach (var c in _colliders) c.sharedMaterial = mat;
    }

    // ---- state and visibility ----

    /// <summary>Switches the colliders (the first stands for all), gravity, the drags and the visibility; the ball comes to rest.</summary>
    public void Activate(bool activateColliders, bool show, bool useGravity)
    {
        if (_colliders.Count > 0 && _colliders[0].enabled != activateColliders)
            foreach (var c in _colliders) c.enabled = activateColliders;
        _rigidbody.useGravity = useGravity;
        _rigidbody.drag = _originalDrag;
        _rigidbody.angularDrag = _originalAngularDrag;
        ResetVelocity();
        if (enabled != show)
        {
            Show(show);
            enabled = show;
        }
    }

    private void Show(bool show)
    {
        // a ball with a shadow of the pool under it casts no real-time shadow of its own
        bool ownShadow = _shadow is not null;
        foreach (var r in _renderers)
        {
            if (!r) continue;
            r.enabled = show;
            if (ownShadow) r.shadowCastingMode = ShadowCastingMode.Off;
        }
        if (_shadow)
        {
            _shadow!.Show(show);
            _shadow.SetTarget(show ? _transform : null);
        }
    }

    /// <summary>A ball that goes takes its shadow with it (unless another ball has taken the shadow over since).</summary>
    protected override void OnDestroy()
    {
        if (_shadow && _shadow!.GetTarget() == _transform) _shadow.SetTarget(null);
    }

    public bool IsRendererEnabled()
    {
        foreach (var r in _renderers)
            if (r && r.enabled) return true;
        return false;
    }

    /// <summary>Keeps a shadow of the pool; a run with the renderer's real-time shadows has no pool and hands out none.</summary>
    public void SetShadow(Shadow? shadow)
    {
        if (shadow is null) return;
        _shadow = shadow;
        foreach (var r in _renderers)
            if (r) r.shadowCastingMode = ShadowCastingMode.Off;
    }

    public Shadow? GetShadow() => _shadow;
    public float GetRadius() => _ballRadius;
    public SphereCollider? GetCollider() => _colliders.Count > 0 ? _colliders[0] as SphereCollider : null;
    public Transform GetTransform() => _transform;
    public bool IsFullyLoaded() => _isFullyLoaded;

    /// <summary>The ball's spin about the lane's z axis in revolutions per minute.</summary>
    public float GetZRPM() => _rigidbody.angularVelocity.Z * MathX.Rad2Deg / 360f * 60f;

    // ---- model swap ----

    public void ReplaceLoading(SceneObject newObject)
    {
        if (_isFullyLoaded && _fullyLoadedObject)
        {
            SceneObject.Destroy(newObject);
            return;
        }
        bool visible = ModelLook.LastRendererVisible(_renderers);
        if (_loadingObject) SceneObject.Destroy(_loadingObject);
        _loadingObject = null;
        ModelLook.Attach(newObject, gameObject);
        GatherRenderers();
        Show(visible);
        SetSkybox();
        _fullyLoadedObject = newObject;
        _isFullyLoaded = true;
    }

    public void UnloadFullyLoaded(SceneObject loadingObject)
    {
        if (!_fullyLoadedObject)
        {
            SceneObject.Destroy(loadingObject);
            return;
        }
        bool visible = ModelLook.LastRendererVisible(_renderers);
        SceneObject.Destroy(_fullyLoadedObject);
        _fullyLoadedObject = null;
        ModelLook.Attach(loadingObject, gameObject);
        GatherRenderers();
        Show(visible);
        _loadingObject = loadingObject;
        _isFullyLoaded = false;
    }

    /// <summary>Collects the renderers again, all at the visibility of the last one of the old list.</summary>
    public void GatherRenderers()
    {
        bool visible = ModelLook.LastRendererVisible(_renderers);
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in _renderers) r.enabled = visible;
    }

    /// <summary>Every material that reflects takes the alley's reflection cube.</summary>
    public void SetSkybox() => ModelLook.SetSkybox(_renderers);

    // ---- material effects (full model only) ----

    public void SetMaterialFloat(int nameId, float val)
    {
        if (_isFullyLoaded) ModelLook.SetFloat(_renderers, nameId, val);
    }

    public void SetMaterialColour(int nameId, Color col)
    {
        if (_isFullyLoaded) ModelLook.SetColour(_renderers, nameId, col);
    }

    public float GetMaterialFloat(int nameId) => _isFullyLoaded ? ModelLook.GetFloat(_renderers, nameId) : 0f;

    private MaterialOutline.PulseRun _outlinePulse;

    /// <summary>Pulses the outline; a pulse of the same width and speed that is running already goes on as it is.</summary>
    public void AnimateMaterialOutline(int nameId, float pulseMax, float pulseMin, float speed) =>
        MaterialOutline.StartPulse(this, ref _outlinePulse, nameId, pulseMax, pulseMin, speed);

    /// <summary>Eases the outline out; one that is off already is left without a routine.</summary>
    public void TurnOffOutline(int nameId, float speed) => MaterialOutline.TurnOff(this, nameId, speed);
}
