using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tenpin.Flow;

namespace Tenpin.Audio;

/// <summary>
/// The game's sound effects: every named sound of the game ends here, on the first idle voice of one
/// fixed pool of 128, at the master volume. It remembers the voices of the long-running sounds
/// (rolling ball, gutter entry, the alleys' loops, the parrot), keeps the listener on the main camera,
/// and does the per-frame work: the rolling ball's pitch, the gutter entry and the pirate cave's waves.
/// </summary>
public partial class SFXManager : SFXLoader, IPropSounds
{
    public static SFXManager? instance => Instances<SFXManager>.Get();

    private float _masterVolume = 1f;
    // each voice's level before the master volume, so a master volume of 0 loses nothing
    private float[] _voiceLevels = Array.Empty<float>();

    /// <summary>The master volume changed (the new value); props with their own voices follow it.</summary>
    public event EventHandler<float>? MasterVolumeChange;

    // the voices of long-running sounds: a pool index, or -1
    private int _sourceIndex_BallRoll = -1;
    private int _sourceIndex_Ball_EnterGutter = -1;
    private int _sourceIndex_ChocolateFountainLoop = -1;
    private int _sourceIndex_CosmicLaneDividerLoop = -1;
    private int _sourceIndex_PirateParrotVoice = -1;
    private int _sourceIndex_PirateTorchBurning = -1;
    private int _sourceIndex_EnvironmentNoise = -1;

    // the listener and the camera it follows, with its one-second glide onto a new camera
    private SceneObject? _listenerObject;
    private Camera? _followedCamera;
    private bool _isNewCamera = true;
    private float _newCameraTime;
    private Vector3 _previousCameraPosition;

    // a full pool says so once, and again only after it has had room since
    private bool _isPoolFullSaid;

    // the sounds draw from a stream of their own (from the runtime's seed), so what plays never changes the game's draws
    private Rng _random = new(1);

    private ReplayManager? _replaySubscribedTo;
    private LoadManager? _loadManagerSubscribedTo;

    public SFXManager() => _poolSize = 128;

    protected override void OnLoaderCreated()
    {
        Instances<SFXManager>.Set(this);
        Instances<IPropSounds>.Set(this);
        Messages.Listen<SoundWanted>(OnSoundWanted);
        Messages.Listen<ReplayStep>(OnReplayStep);
        _random = new Rng((Runtime.Current.Options.Seed ?? System.Environment.TickCount) ^ 0x50F7A11);
        base.OnLoaderCreated();
        _voiceLevels = new float[_audioSources.Length];
        Array.Fill(_voiceLevels, 1f);
        // a stored value that is not a number reads as none: the volume stays 1
        float stored = PlayerPrefs.GetFloat(Constants.SFX_VOLUME, float.NaN, 0f, 1f);
        if (float.IsFinite(stored)) SetMasterVolume(stored);
        CreateReplayStore();
        _listenerObject = new SceneObject("SFXListener");
        _listenerObject.AddComponent<AudioListener>();
        _reverbFilter = _listenerObject.AddComponent<AudioReverbFilter>();
        _reverbFilter.reverbPreset = AudioReverbPreset.Room;
    }

    protected override void OnLoaderStarted()
    {
        StartCoroutine(LoadForeverClips(), nameof(LoadForeverClips));
        if (_loader)
        {
            _loader!.GameLoaded += OnGameLoaded;
            _loadManagerSubscribedTo = _loader;
        }
        ComputeVelocityIndexFactors();
    }

    protected override void OnDestroy()
    {
        if (_loadManagerSubscribedTo) _loadManagerSubscribedTo!.GameLoaded -= OnGameLoaded;
        _loadManagerSubscribedTo = null;
        UnsubscribeReplay();
        DropReplayStore();
        if (_listenerObject is not null) SceneObject.Destroy(_listenerObject);
        Messages.Unlisten<SoundWanted>(OnSoundWanted);
        Messages.Unlisten<ReplayStep>(OnReplayStep);
        Instances<IPropSounds>.Clear(this);
        Instances<SFXManager>.Clear(this);
    }

    /// <summary>After each game load: the replay's end and cancel bring the alley's loops back.</summary>
    public void OnGameLoaded(object? sender, EventArgs args)
    {
        var replay = ReplayManager.instance;
        if (ReferenceEquals(replay, _replaySubscribedTo) && replay) return;
        UnsubscribeReplay();
        if (!replay) return;
        replay!.ReplayCancelled += OnReplayCancelledOrEnded;
        replay.ReplayEnded += OnReplayCancelledOrEnded;
        _replaySubscribedTo = replay;
    }

    private void UnsubscribeReplay()
    {
        if (_replaySubscribedTo is { } old)
        {
            old.ReplayCancelled -= OnReplayCancelledOrEnded;
            old.ReplayEnded -= OnReplayCancelledOrEnded;
        }
        _replaySubscribedTo = null;
    }

    // ---------------------------------------------------------------- the pool

    /// <summary>
    /// Plays <paramref name="clip"/> on the first idle voice and returns its pool index, or -1 (with a warning)
    /// when there is no clip or every voice is busy. A full pool drops the sound; nothing is ever stolen. It
    /// warns of the first sound it drops, not of every one: the next warning waits until the pool has had room.
    /// </summary>
    public int PlaySfx(AudioClip? clip, float volume, float pitch, bool bypassEffects, bool loop, bool randomTimeSample,
                       [CallerMemberName] string caller = "")
    {
        if (clip is null)
        {
            Log.Warn($"{Constants.Warning_NullAudioClip} : {caller}");
            return -1;
        }
        var pool = _audioSources;
        int index = -1;
        for (int i = 0; i < pool.Length; i++)
        {
            if (pool[i].isPlaying) continue;
            index = i;
            break;
        }
        if (index < 0)
        {
            if (!_isPoolFullSaid) Log.Warn(PoolFullWarning(caller));
            _isPoolFullSaid = true;
            return -1;
        }
        _isPoolFullSaid = false;
        var voice = pool[index];
        float level = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        voice.clip = clip;
        _voiceLevels[index] = level;
        voice.volume = level * _masterVolume;
        voice.pitch = pitch;
        voice.loop = loop;
        voice.bypassListenerEffects = bypassEffects;
        voice.timeSamples = randomTimeSample ? (int)MathF.Floor(_random.Value * clip.samples) : 0;
        voice.panStereo = 0f;
        voice.Play();
        return index;
    }

    // the full pool's warning for each caller, made once: a busy strike fills the pool again and again
    private readonly Dictionary<string, string> _poolFullWarnings = new();

    private string PoolFullWarning(string caller)
    {
        if (!_poolFullWarnings.TryGetValue(caller, out var warning))
            _poolFullWarnings[caller] = warning = $"{Constants.Warning_AudioSources} : {caller}";
        return warning;
    }

    /// <summary>Stops the voice at <paramref name="index"/> and resets it; an index outside the pool is ignored.</summary>
    public void StopSfx(int index)
    {
        if ((uint)index >= (uint)_audioSources.Length) return;
        var voice = _audioSources[index];
        voice.Stop();
        _isPoolFullSaid = false;
        voice.clip = null;
        _voiceLevels[index] = 1f;
        voice.volume = _masterVolume;
        voice.pitch = 1f;
        voice.loop = false;
        voice.timeSamples = 0;
    }

    /// <summary>Stops every voice and forgets every long-running sound.</summary>
    public void StopAllSfx()
    {
        _sourceIndex_BallRoll = -1;
        _sourceIndex_Ball_EnterGutter = -1;
        _sourceIndex_ChocolateFountainLoop = -1;
        _sourceIndex_CosmicLaneDividerLoop = -1;
        _sourceIndex_PirateParrotVoice = -1;
        _sourceIndex_PirateTorchBurning = -1;
        _sourceIndex_EnvironmentNoise = -1;
        _currentBallRollType = BallRollType.NONE;
        _isPoolFullSaid = false;
        foreach (var voice in _audioSources)
        {
            voice.Stop();
            voice.loop = false;
        }
    }

    /// <summary>
    /// Forgets a long-running sound's voice, stopping it only while it still has that sound's clip: a voice
    /// that has ended meanwhile may play another sound now, which is left alone.
    /// </summary>
    private void StopChannel(ref int channel, AudioClip? clip, bool reset = true)
    {
        int index = channel;
        channel = -1;
        if ((uint)index >= (uint)_audioSources.Length || clip is null || !ReferenceEquals(_audioSources[index].clip, clip)) return;
        if (reset) StopSfx(index);
        else _audioSources[index].Stop();
    }

    /// <summary>Whether the channel names a voice that is playing now.</summary>
    private bool IsChannelPlaying(int channel) =>
        (uint)channel < (uint)_audioSources.Length && _audioSources[channel].isPlaying;

    /// <summary>Plays <paramref name="clip"/> after <paramref name="delay"/> seconds of game time, bypassing the reverb.</summary>
    public void DelaySfx(float delay, AudioClip? clip) => StartCoroutine(DelayedSfx(delay, clip));

    private IEnumerator DelayedSfx(float delay, AudioClip? clip)
    {
        yield return new WaitForSeconds(delay);
        PlaySfx(clip, 1f, 1f, bypassEffects: true, loop: false, randomTimeSample: false);
    }

    // ---------------------------------------------------------------- master volume

    public float GetMasterVolume() => _masterVolume;

    /// <summary>
    /// Sets the master volume (0 to 1) and tells the props with their own voices. Every voice keeps its own
    /// level, so a loop silenced by a master volume of 0 comes back when the volume is raised again.
    /// </summary>
    public void SetMasterVolume(float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        for (int i = 0; i < _audioSources.Length; i++) _audioSources[i].volume = _voiceLevels[i] * value;
        _masterVolume = value;
        MasterVolumeChange?.Invoke(this, _masterVolume);
    }

    /// <summary>A voice's level is set before the master volume; the voice plays at level × master.</summary>
    private void SetVoiceLevel(int index, float level)
    {
        if ((uint)index >= (uint)_audioSources.Length) return;
        level = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        _voiceLevels[index] = level;
        _audioSources[index].volume = level * _masterVolume;
    }

    private float GetVoiceLevel(int index) => (uint)index < (uint)_voiceLevels.Length ? _voiceLevels[index] : 0f;

    /// <summary>The voice at <paramref name="index"/> (tests and the props read it), or none.</summary>
    public AudioSource? GetVoice(int index) => (uint)index < (uint)_audioSources.Length ? _audioSources[index] : null;

    /// <summary>Starts the sounds' own random stream again from <paramref name="seed"/>.</summary>
    public void SeedRandom(int seed) => _random.Seed(seed);

    /// <summary>The number of voices of the pool.</summary>
    public int GetPoolSize() => _audioSources.Length;

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        var replay = ReplayManager.instance;
        if (!replay) UpdatePirateAlleySFX();
        else if (!replay!.isReplay)
        {
            UpdateBallRollSfx();
            if (_sourceIndex_Ball_EnterGutter != -1 && !IsChannelPlaying(_sourceIndex_Ball_EnterGutter)) _sourceIndex_Ball_EnterGutter = -1;
            UpdatePirateAlleySFX();
        }
        FollowCamera();
    }

    private void FollowCamera()
    {
        var listener = _listenerObject;
        if (listener is null) return;
        var main = Camera.main;
        if (main is null || !main)
        {
            _followedCamera = null;
            return;
        }
        float now = Time.time;
        if (_followedCamera is null || !_followedCamera)
        {
            _followedCamera = main;
            _isNewCamera = true;
            _newCameraTime = now;
            _previousCameraPosition = listener.transform.position;
        }
        var cameraPosition = _followedCamera.transform.position;
        if (!_isNewCamera)
        {
            listener.transform.position = cameraPosition;
            return;
        }
        if (Vector3.DistanceSquared(cameraPosition, listener.transform.position) <= 0.0001f) return;
        if (now - _newCameraTime > 1f) _isNewCamera = false;
        else listener.transform.position = MathS.Vector3Lerp(_previousCameraPosition, cameraPosition, now - _newCameraTime);
    }

    /// <summary>The listener's object (it follows the main camera).</summary>
    public SceneObject? GetListenerObject() => _listenerObject;

    /// <summary>The listener's reverb.</summary>
    public AudioReverbFilter? GetReverbFilter() => _reverbFilter;
}
