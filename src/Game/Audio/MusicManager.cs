
namespace Tenpin.Audio;

/// <summary>
/// The one music player: it walks the loaded alley's playlist, a track after the other and the first
/// again after the last, at the player's music volume, and fades the old alley's track out before the
/// new alley's first track starts. A track runs into the next without a gap: the next one starts on the
/// other voice in its clip's silent lead-in, as far into it as the last track has still to play, so its
/// music begins on the sample the last one's ends, however long the frames.
/// </summary>
public class MusicManager : MusicLoader
{
    public static MusicManager? instance => Instances<MusicManager>.Get();

    private float _musicVolume = 1f;
    // the music is a bed: a rolling ball stands well over it
    private const float _musicVolumeFactor = 0.2f;
    /// <summary>Set by the first switch-on, never cleared.</summary>
    public bool playMusic;
    /// <summary>The next track to start.</summary>
    public int localStageMusicIndex;
    private bool _fadeMusicOut;
    private const float _fadeOutSpeedFactor = 0.33f;
    private Environment.THEME _currentPlayingMusicTheme = Environment.THEME.STANDARD;

    protected override void OnLoaderCreated()
    {
        base.OnLoaderCreated();
        Instances<MusicManager>.Set(this);
        _musicSource.volume = _musicVolume * _musicVolumeFactor;
        float stored = PlayerPrefs.GetFloat(Constants.MUSIC_VOLUME, float.NaN, 0f, 1f);
        if (float.IsFinite(stored)) SetMusicVolume(stored);
    }

    protected override void OnDestroy() => Instances<MusicManager>.Clear(this);

    /// <summary>The music volume (0 to 1, the sliders' value); at 0 the music stops.</summary>
    public void SetMusicVolume(float value)
    {
        if (!float.IsFinite(value)) return;
        _musicVolume = Math.Clamp(value, 0f, 1f);
        _musicSource.volume = _nextMusicSource.volume = _musicVolume * _musicVolumeFactor;
        if (_musicVolume > 0f) return;
        _musicSource.Stop();
        _nextMusicSource.Stop();
    }

    public float GetMusicVolume() => _musicVolume;

    /// <summary>Once an alley is active: the playlist starts, or the other alley's track fades out first.</summary>
    public void PlayOrFadeToNewTheme()
    {
        if (!_musicSource.isPlaying) playMusic = true;
        else if (_currentPlayingMusicTheme != _currentLoadedMusicTheme) _fadeMusicOut = true;
    }

    /// <summary>Starts a fade-out of the track that plays.</summary>
    public void FadeMusicOut() => _fadeMusicOut = true;

    /// <summary>Whether a fade-out is under way.</summary>
    public bool IsFadingOut() => _fadeMusicOut;

    /// <summary>The music voice of the track that plays (the two voices take turns).</summary>
    public AudioSource GetMusicSource() => _musicSource;

    protected override void Update() => UpdateMusic();

    private void UpdateMusic()
    {
        var tracks = _musicClips;
        if (tracks is not { Length: > 0 } || _musicVolume <= 0f) return;
        var voice = _musicSource;
        if (voice.isPlaying)
        {
            if (!_fadeMusicOut)
            {
                // the last stretch of the track: the next one starts now, its music when this one's ends
                double left = voice.clip is { } clip ? (clip.samples - voice.timeSamples) / (double)clip.frequency : 0;
                if (playMusic && left <= MusicScore.LeadIn) StartNextTrack(tracks, _nextMusicSource, MusicScore.LeadIn - left);
                return;
            }
            voice.volume = Math.Clamp(voice.volume - Time.smoothDeltaTime * _fadeOutSpeedFactor, 0f, 1f);
            if (voice.volume > 0f) return;
            _fadeMusicOut = false;
            voice.Stop();
            localStageMusicIndex = 0;
            return;
        }
        // a fade asked for while the track ended has nothing left to fade
        _fadeMusicOut = false;
        if (!playMusic) return;
        // nothing plays before it: the track starts where its music does
        StartNextTrack(tracks, voice, MusicScore.LeadIn);
    }

    /// <summary>Starts the next track of the playlist on <paramref name="voice"/>, <paramref name="at"/> seconds into its clip; that voice is the music's from now on.</summary>
    private void StartNextTrack(AudioClip[] tracks, AudioSource voice, double at)
    {
        _currentPlayingMusicTheme = _currentLoadedMusicTheme;
        // an index past the end of a new, shorter set starts its first track
        if (localStageMusicIndex < 0 || localStageMusicIndex >= tracks.Length) localStageMusicIndex = 0;
        var clip = tracks[localStageMusicIndex];
        voice.clip = clip;
        voice.loop = false;
        voice.volume = _musicVolumeFactor * _musicVolume;
        voice.timeSamples = (int)Math.Round(Math.Max(0, at) * clip.frequency);
        voice.Play();
        localStageMusicIndex++;
        if (localStageMusicIndex >= tracks.Length) localStageMusicIndex = 0;
        if (ReferenceEquals(voice, _nextMusicSource)) (_musicSource, _nextMusicSource) = (_nextMusicSource, _musicSource);
    }
}
