
namespace Tenpin.Audio;

/// <summary>
/// The one music player: it walks the loaded alley's playlist, a track after the other and the first
/// again after the last, at the player's music volume, and fades the old alley's track out before the
/// new alley's first track starts.
/// </summary>
public class MusicManager : MusicLoader
{
    public static MusicManager? instance => Instances<MusicManager>.Get();

    private float _musicVolume = 1f;
    private const float _musicVolumeFactor = 0.3f;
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
        _musicSource.volume = _musicVolume * _musicVolumeFactor;
        if (_musicVolume <= 0f) _musicSource.Stop();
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

    /// <summary>The music voice.</summary>
    public AudioSource GetMusicSource() => _musicSource;

    protected override void Update() => UpdateMusic();

    private void UpdateMusic()
    {
        var tracks = _musicClips;
        if (tracks is not { Length: > 0 } || _musicVolume <= 0f) return;
        var voice = _musicSource;
        if (voice.isPlaying)
        {
            if (!_fadeMusicOut) return;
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
        _currentPlayingMusicTheme = _currentLoadedMusicTheme;
        // an index past the end of a new, shorter set starts its first track
        if (localStageMusicIndex < 0 || localStageMusicIndex >= tracks.Length) localStageMusicIndex = 0;
        voice.clip = tracks[localStageMusicIndex];
        voice.loop = false;
        voice.volume = _musicVolumeFactor * _musicVolume;
        voice.Play();
        localStageMusicIndex++;
        if (localStageMusicIndex >= tracks.Length) localStageMusicIndex = 0;
    }
}
