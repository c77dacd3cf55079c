
namespace Tenpin.Audio;

/// <summary>
/// The sound of the shot replay: at every captured step a snapshot of the whole voice pool, and during a
/// take the voices driven from the snapshots, pitched down by the slow motion. When the replay ends or is
/// cancelled the alley's loops come back.
/// </summary>
public partial class SFXManager
{
    /// <summary>Snapshot records, one per captured step: as many as the longest capture, so no take of a long shot is lost.</summary>
    public const int REPLAYBUFFER = ReplayManager.MAX_CAPTURE_STEPS;

    /// <summary>The whole voice pool at one captured step.</summary>
    public sealed class SoundReplayData
    {
        public int index;
        public readonly bool[] isPlaying;
        public readonly AudioClip?[] clip;
        /// <summary>Each voice's level before the master volume.</summary>
        public readonly float[] volume;
        public readonly float[] pitch;
        public readonly bool[] bypassEffects;
        public readonly bool[] loop;
        public readonly int[] timeSamples;

        public SoundReplayData(int size)
        {
            isPlaying = new bool[size];
            clip = new AudioClip?[size];
            volume = new float[size];
            pitch = new float[size];
            bypassEffects = new bool[size];
            loop = new bool[size];
            timeSamples = new int[size];
        }

        internal void Clear()
        {
            index = -1;
            Array.Clear(isPlaying);
            Array.Clear(clip);
        }
    }

    private SoundReplayData[] _replayDataPool = Array.Empty<SoundReplayData>();
    private int _replayDataPoolIndex;
    private List<SoundReplayData> _replayData = new();
    private int _replayIndex;
    private int _startIndex;

    private void CreateReplayStore()
    {
        _replayData = new List<SoundReplayData>(REPLAYBUFFER);
        _replayDataPool = new SoundReplayData[REPLAYBUFFER];
        for (int i = 0; i < _replayDataPool.Length; i++) _replayDataPool[i] = new SoundReplayData(_audioSources.Length);
    }

    private void DropReplayStore()
    {
        foreach (var record in _replayDataPool) record.Clear();
        _replayDataPool = Array.Empty<SoundReplayData>();
        _replayData.Clear();
    }

    /// <summary>A new shot's capture begins: the list empties; the ring of records carries on where it was.</summary>
    public void CaptureReplay()
    {
        _replayData.Clear();
        _replayIndex = 0;
    }

    /// <summary>The next record of the ring.</summary>
    public SoundReplayData GetNextReplayData()
    {
        if (_replayDataPoolIndex >= _replayDataPool.Length) _replayDataPoolIndex = 0;
        return _replayDataPool[_replayDataPoolIndex++];
    }

    /// <summary>Records every voice of the pool at captured step <paramref name="index"/>.</summary>
    public void StoreReplayData(int index)
    {
        if (_audioSources.Length == 0 || _replayDataPool.Length == 0) return;
        var record = GetNextReplayData();
        record.index = index;
        var pool = _audioSources;
        for (int i = 0; i < pool.Length; i++)
        {
            var voice = pool[i];
            record.isPlaying[i] = voice.isPlaying;
            record.clip[i] = voice.clip;
            record.volume[i] = _voiceLevels[i];
            record.pitch[i] = voice.pitch;
            record.bypassEffects[i] = voice.bypassListenerEffects;
            record.loop[i] = voice.loop;
            record.timeSamples[i] = voice.timeSamples;
        }
        _replayData.Add(record);
    }

    /// <summary>The current shot's snapshots, in step order.</summary>
    internal IReadOnlyList<SoundReplayData> GetReplayDataList() => _replayData;

    /// <summary>Snapshots the current shot holds.</summary>
    public int GetReplayDataCount() => _replayData.Count;

    /// <summary>A take is about to play from step <paramref name="index"/>: the live loops stop; the snapshots bring back what sounded.</summary>
    public void PreReplay(int index)
    {
        _replayIndex = index;
        _startIndex = index;
        Stop_BallRoll();
        Stop_ChocolateFountain();
        Stop_CosmicLaneDividerLoop();
    }

    /// <summary>The voices of recorded step <paramref name="index"/>, at the replay's speed.</summary>
    public void PlayReplayData(int index)
    {
        if (_replayIndex < 0 || _replayIndex >= _replayData.Count) return;
        var replay = ReplayManager.instance;
        if (replay && index == replay!.GetEndFrame())
        {
            StopAllSfx();
            return;
        }
        var s = _replayData[_replayIndex];
        if (s.index != index) return;
        // the step before the take's first one in the list; a take from the capture's first step has none
        var p = _replayIndex > 0 ? _replayData[_replayIndex - 1] : null;
        bool firstStep = _replayIndex == _startIndex;
        bool nextStep = p is not null && s.index == p.index + 1;
        float speed = replay ? replay!.GetCurrentReplaySpeed() : 1f;
        var pool = _audioSources;
        for (int i = 0; i < pool.Length; i++)
        {
            var voice = pool[i];
            if (!s.isPlaying[i])
            {
                if (voice.isPlaying) voice.Stop();
                continue;
            }
            var clip = s.clip[i];
            // a voice that now has another clip than the snapshot's starts that clip afresh
            bool clipChanged = !ReferenceEquals(voice.clip, clip);
            voice.clip = clip;
            SetVoiceLevel(i, s.volume[i]);
            voice.bypassListenerEffects = s.bypassEffects[i];
            voice.pitch = s.pitch[i] * speed;
            bool begun = nextStep && !p!.isPlaying[i];
            if (clip is null || (voice.isPlaying && !firstStep && !begun && !clipChanged)) continue;
            int at = s.timeSamples[i];
            voice.timeSamples = at > 0 && at < clip.samples ? at : 0;
            voice.loop = s.loop[i];
            voice.Play();
        }
        _replayIndex++;
    }

    /// <summary>After a replay: every sound stops, and the alley's loops that a replay stops come back.</summary>
    public void OnReplayCancelledOrEnded(object? sender, EventArgs args)
    {
        StopAllSfx();
        switch (CurrentTheme)
        {
            case Environment.THEME.CANDY: ChocolateFountainLoop(); break;
            case Environment.THEME.STANDARD_COSMIC: CosmicLaneDividerLoop(); break;
            // the cave's ambience was stopped with everything else: it fades in again
            case Environment.THEME.PIRATE when AreAlleyClipsLoaded(): PirateCaveAmbience(); break;
        }
    }
}
