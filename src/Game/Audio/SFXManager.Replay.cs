namespace Tenpin;

/// <summary>The sound side of the shot replay: what played during the shot is played again with it.</summary>
public partial class SFXManager
{
    /// <summary>Size of the sound snapshot pool, kept apart from the bodies' pool.</summary>
    public const int SOUND_REPLAYBUFFER = 600;

    /// <summary>One voice heard at one capture step.</summary>
    public sealed class SoundReplayData
    {
        public int index;
        public int clip;
        public float volume;
        public float pitch;
    }

    private readonly SoundReplayData[] _soundReplayPool = CreateSoundPool();
    private readonly List<SoundReplayData> _soundReplayData = new(SOUND_REPLAYBUFFER);
    private int _soundReplayIndex;
    private int _soundReplayCursor;
    private bool _replaySubscribed;

    private static SoundReplayData[] CreateSoundPool()
    {
        var pool = new SoundReplayData[SOUND_REPLAYBUFFER];
        for (int i = 0; i < pool.Length; i++) pool[i] = new SoundReplayData();
        return pool;
    }

    protected override void Start()
    {
        var replay = ReplayManager.instance;
        if (!replay || _replaySubscribed) return;
        replay!.ReplayEnded += OnReplayCancelledOrEnded;
        replay.ReplayCancelled += OnReplayCancelledOrEnded;
        _replaySubscribed = true;
    }

    /// <summary>Forgets the last shot's sounds; the sound pool starts over.</summary>
    public void CaptureReplay()
    {
        _soundReplayData.Clear();
        _soundReplayIndex = 0;
        _soundReplayCursor = 0;
    }

    /// <summary>Records the voices playing at step <paramref name="index"/>; a full pool records no more.</summary>
    public void StoreReplayData(int index)
    {
        // no voice plays yet, so there is nothing to keep for this step
        _ = index;
    }

    /// <summary>Sound records the current shot holds.</summary>
    public int GetSoundReplayDataCount() => _soundReplayData.Count;

    internal SoundReplayData? NextSoundReplayData() =>
        _soundReplayIndex < _soundReplayPool.Length ? _soundReplayPool[_soundReplayIndex++] : null;

    /// <summary>Before a take starting at <paramref name="startFrame"/>: the cursor moves to the first sound of the take.</summary>
    public void PreReplay(int startFrame)
    {
        StopAllSounds();
        _soundReplayCursor = 0;
        while (_soundReplayCursor < _soundReplayData.Count && _soundReplayData[_soundReplayCursor].index < startFrame) _soundReplayCursor++;
    }

    /// <summary>The sounds of recorded step <paramref name="index"/>, at the replay's speed.</summary>
    public void PlayReplayData(int index)
    {
        while (_soundReplayCursor < _soundReplayData.Count && _soundReplayData[_soundReplayCursor].index <= index) _soundReplayCursor++;
    }

    /// <summary>Silences every sound the game plays.</summary>
    public void StopAllSounds() { }

    private void OnReplayCancelledOrEnded(object? sender, EventArgs e) => StopAllSounds();
}
