using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The padded cushion hanging at the back of the pit: a rigid body on a sprung hinge that swings when
/// the ball hits it. It swings back to its rest pose before every shot and records its motion for the
/// shot replay. Its collider carries the "Cushion" tag, by which the ball knows a cushion hit.
/// </summary>
public class BallCushion : Component
{
    public static BallCushion? instance => Instances<BallCushion>.Get();

    /// <summary>Capacity the snapshot list starts with.</summary>
    public const int REPLAYBUFFER = 300;

    /// <summary>Centre of mass given to the body, in its own frame.</summary>
    public Vector3 CenterOfMass;

    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private HingeJoint? _joint;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _restMass = 1f;
    private List<ReplayData> _replayData = new(REPLAYBUFFER);
    private int _replayIndex;
    private int _lastReplayIndex = -1;
    private Game? _subscribedGame;

    protected override void Awake()
    {
        Instances<BallCushion>.Set(this);
        _transform = transform;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is not null)
        {
            _rigidbody.centerOfMass = CenterOfMass;
            _restMass = _rigidbody.mass;
        }
        _restPosition = _transform.position;
        _restRotation = _transform.rotation;
        // the hinge sits with the body (the engine joins the body on the joint's own object)
        _joint = GetComponent<HingeJoint>() ?? (transform.parent is { } p ? p.gameObject.GetComponent<HingeJoint>() : null);
        _replayData = new List<ReplayData>(REPLAYBUFFER);
        Ports.Session.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        UnsubscribeReset();
        Ports.Session.GameLoaded -= OnGameLoaded;
        Instances<BallCushion>.Clear(this);
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        UnsubscribeReset();
        // this game's root, held only to leave it again: the cushion outlives it
        if (Game.instance is { } game)
        {
            _subscribedGame = game;
            game.NextShot += Reset;
        }
    }

    private void UnsubscribeReset()
    {
        if (_subscribedGame is not null && _subscribedGame) _subscribedGame.NextShot -= Reset;
        _subscribedGame = null;
    }

    /// <summary>Sent by name when a game is loaded again in this alley: exactly one reset subscription stays.</summary>
    [Message]
    public void OnRestart()
    {
        UnsubscribeReset();
        var loader = Ports.Session;
        loader.GameLoaded -= OnGameLoaded;
        loader.GameLoaded += OnGameLoaded;
    }

    public void SetMass(float mass)
    {
        if (_rigidbody is not null) _rigidbody.mass = mass;
    }

    public void ResetMass() => SetMass(_restMass);

    /// <summary>Before a shot: back to the rest pose with the spring off, then one frame later free again.</summary>
    public void Reset(object? sender, EventArgs e)
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(nameof(ResetRoutine));
        StartCoroutine(ResetRoutine(), nameof(ResetRoutine));
    }

    private IEnumerator ResetRoutine()
    {
        var rb = _rigidbody;
        if (rb is null) yield break;
        rb.MovePosition(_restPosition);
        rb.MoveRotation(_restRotation);
        if (_joint is not null) _joint.useSpring = false;
        yield return null;
        rb.constraints = RigidbodyConstraints.None;
        rb.useGravity = true;
        ZeroVelocity();
        if (_joint is not null) _joint.useSpring = true;
    }

    /// <summary>The reset is done and the cushion hangs free on its spring.</summary>
    public bool IsSpringOn() => _joint is not null && _joint.useSpring;

    private void ZeroVelocity()
    {
        if (_rigidbody is null || _rigidbody.isKinematic) return;
        _rigidbody.velocity = Vector3.Zero;
        _rigidbody.angularVelocity = Vector3.Zero;
    }

    private Vector3 BodyPosition => _rigidbody is not null ? _rigidbody.position : transform.position;
    private Quaternion BodyRotation => _rigidbody is not null ? _rigidbody.rotation : transform.rotation;

    // ---- shot replay ----

    public void ClearReplayData()
    {
        _replayData.Clear();
        _replayIndex = 0;
    }

    public int GetReplayDataCount() => _replayData.Count;

    /// <summary>The cushion's snapshots of the current shot (read only).</summary>
    public IReadOnlyList<ReplayData> GetReplayData() => _replayData;

    public void StoreReplayData(int index)
    {
        var replay = ReplayManager.instance;
        if (!replay) return;
        var pos = BodyPosition;
        var rot = BodyRotation;
        if (_replayData.Count > 0)
        {
            var last = _replayData[^1];
            // the solver leaves a hanging body trembling by far less than a tenth of a millimetre: that is rest
            if (Vector3.DistanceSquared(last.position, pos) < 1e-8f && MathF.Abs(Quaternion.Dot(last.rotation, rot)) > 0.9999999f) return;
        }
        var d = replay!.GetNextReplayData();
        d.index = index;
        d.position = pos;
        d.rotation = rot;
        _replayData.Add(d);
    }

    public void PreReplay(int startFrame)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.useGravity = false;
            // placed from the snapshots, the swinging body is not pulled about by its spring or the ball
            _rigidbody.constraints = RigidbodyConstraints.FreezeAll;
        }
        ZeroVelocity();
        // the last snapshot not after the take's first step (the last one of all when none lies after it)
        int cursor = _replayData.Count - 1;
        for (int k = 0; k < _replayData.Count; k++)
            if (_replayData[k].index > startFrame)
            {
                cursor = k - 1;
                break;
            }
        _replayIndex = Math.Max(cursor, 0);
        _lastReplayIndex = _replayIndex - 1;
        if (_replayIndex >= 0 && _replayIndex < _replayData.Count && _rigidbody is not null)
        {
            _rigidbody.MovePosition(_replayData[_replayIndex].position);
            _rigidbody.MoveRotation(_replayData[_replayIndex].rotation);
        }
    }

    public void PlayReplayData(int index)
    {
        ZeroVelocity();
        if (_replayIndex < 0 || _replayIndex >= _replayData.Count || index < _replayData[_replayIndex].index) return;
        var d = _replayData[_replayIndex];
        if (_rigidbody is not null)
        {
            _rigidbody.position = d.position;
            _rigidbody.rotation = d.rotation;
        }
        else transform.SetPositionAndRotation(d.position, d.rotation);
        _lastReplayIndex = _replayIndex;
        _replayIndex++;
        ZeroVelocity();
    }

    public void InterpolateReplayData(int index, int numSkippedFrame, int totalSkippedFrame)
    {
        ZeroVelocity();
        if (_lastReplayIndex < 0 || _replayIndex >= _replayData.Count || _rigidbody is null) return;
        ReplayData? from = null, to = null;
        var last = _replayData[_lastReplayIndex];
        if (last.index == index)
        {
            if (_replayIndex >= 0 && _replayData[_replayIndex].index == index + 1) { from = last; to = _replayData[_replayIndex]; }
        }
        else if (_replayData.Count > 1 && _replayData[1].index == index + 1) { from = _replayData[0]; to = _replayData[1]; }
        if (from is null || to is null || (from.position == to.position && from.rotation == to.rotation)) return;
        float f = (float)(totalSkippedFrame - numSkippedFrame + 1) / (totalSkippedFrame + 1);
        if (from.position != to.position)
        {
            _rigidbody.MovePosition(MathS.Vector3Lerp(from.position, to.position, f));
            if (!_rigidbody.isKinematic) _rigidbody.velocity = Vector3.Zero;
        }
        if (from.rotation != to.rotation)
        {
            _rigidbody.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(from.rotation, to.rotation, f)));
            if (!_rigidbody.isKinematic) _rigidbody.angularVelocity = Vector3.Zero;
        }
        ZeroVelocity();
    }
}
