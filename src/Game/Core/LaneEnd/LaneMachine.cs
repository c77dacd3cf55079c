using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The lane-oiling machine that drives up and down a pair of neighbouring lanes forever: down its lane
/// to the far end and back, across to the neighbour lane, the same there, and back across. It eases
/// in near each waypoint, turns on the spot to face a new direction (or reverses along a straight
/// line), and hums on its own positional sound source.
/// </summary>
public class LaneMachine : Component
{
    /// <summary>Travel speed, metres per second.</summary>
    public float speed = 0.9f;
    /// <summary>Easing rate near a waypoint, per second.</summary>
    public float slowdownSpeed = 2f;
    /// <summary>From this distance to a waypoint the machine eases in.</summary>
    public float slowdownDistance = 0.4f;
    /// <summary>The near and far z of its run along a lane.</summary>
    public float minZPosition = 1f, maxZPosition = 16.5f;

    private const float ArriveDistance = 0.02f;

    private Vector3 _targetPosition;
    private Vector3 _targetDirection;
    private readonly Vector3[] _targetPositions = new Vector3[6];
    private int _targetPositionIndex;
    private bool _started;
    private AudioSource _audioSource = null!;
    private IPropSounds? _sfx;

    protected override void Awake()
    {
        _audioSource = AddComponent<AudioSource>();
        _audioSource.playOnAwake = false;
        StartCoroutine(WaitForSounds());
    }

    protected override void OnDestroy()
    {
        if (_sfx is not null) _sfx.MasterVolumeChange -= OnMasterVolumeChange;
    }

    /// <summary>Once the alley's sounds are there, the motor's loop plays from the machine itself.</summary>
    private IEnumerator WaitForSounds()
    {
        while (Instances<IPropSounds>.Get()?.AreAlleyClipsLoaded() != true) yield return null;
        _sfx = Instances<IPropSounds>.Get()!;
        _sfx.MasterVolumeChange += OnMasterVolumeChange;
        _audioSource.clip = _sfx.GetOilMachineClip();
        _audioSource.volume = _sfx.GetMasterVolume();
        _audioSource.spatialBlend = 1f;
        _audioSource.loop = true;
        _audioSource.Play();
    }

    public void OnMasterVolumeChange(object? sender, float newVolume) => _audioSource.volume = newVolume;

    public AudioSource GetAudioSource() => _audioSource;

    public void SetPosition(float x, float y, float z) => transform.position = new Vector3(x, y, z);

    /// <summary>The patrol for its lane at x <paramref name="target1"/> and the neighbour lane at x <paramref name="target2"/>, at its present height.</summary>
    public void SetTargetPositions(float target1, float target2)
    {
        float y = transform.position.Y;
        _targetPositions[0] = new Vector3(target1, y, maxZPosition);
        _targetPositions[1] = new Vector3(target1, y, minZPosition);
        _targetPositions[2] = new Vector3(target2, y, minZPosition);
        _targetPositions[3] = new Vector3(target2, y, maxZPosition);
        _targetPositions[4] = new Vector3(target2, y, minZPosition);
        _targetPositions[5] = new Vector3(target1, y, minZPosition);
    }

    public void StartLaneMachine()
    {
        _started = true;
        NextTarget();
    }

    public Vector3 GetTargetPosition() => _targetPosition;

    private void NextTarget()
    {
        _targetPosition = _targetPositions[_targetPositionIndex];
        _targetPositionIndex = (_targetPositionIndex + 1) % _targetPositions.Length;
        var d = _targetPosition - transform.position;
        _targetDirection = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected override void Update()
    {
        if (!_started) return;
        var t = transform;
        float dt = Time.smoothDeltaTime;
        var position = t.position;
        float d = Vector3.Distance(position, _targetPosition);
        if (d < ArriveDistance)
        {
            NextTarget();
            return;
        }
        if (d < slowdownDistance)
        {
            t.position = MathS.Vector3Lerp(position, _targetPosition, dt * slowdownSpeed);
            return;
        }
        float angle = MathX.Angle(t.forward, _targetDirection);
        if (angle <= 1f || angle >= 179f)
        {
            // never past the waypoint, however long the frame: a step that would overshoot stops on it
            float step = MathF.Min(dt * speed, d);
            t.position = position + _targetDirection * step;
        }
        else
        {
            t.rotation = MathX.LookRotation(_targetDirection);
        }
    }
}
