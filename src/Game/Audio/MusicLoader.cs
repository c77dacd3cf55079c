using System.Collections;

namespace Tenpin.Audio;

/// <summary>Fetches the music set of one alley theme at a time and gives it back; the music manager plays it.</summary>
public class MusicLoader : AudioLoader
{
    /// <summary>The music voice of the track that plays, on this object.</summary>
    protected AudioSource _musicSource = null!;
    /// <summary>The other music voice: the next track starts on it while the last one plays out its end.</summary>
    protected AudioSource _nextMusicSource = null!;
    /// <summary>The loaded theme's tracks, in the store's order; none while nothing is loaded.</summary>
    protected AudioClip[]? _musicClips;
    private AssetListRequest<AudioClip>? _musicClipsHandle;
    /// <summary>The theme whose tracks are loaded; none when no set is held.</summary>
    protected Environment.THEME _currentLoadedMusicTheme = Environment.THEME.NONE;

    protected override void Awake() => OnLoaderCreated();

    /// <summary>When the object is made: the two music voices.</summary>
    protected virtual void OnLoaderCreated()
    {
        FindLoader();
        _musicSource = MusicVoice();
        _nextMusicSource = MusicVoice();
    }

    private AudioSource MusicVoice()
    {
        var voice = AddComponent<AudioSource>();
        voice.playOnAwake = false;
        // the music is not in the alley: the hall's reverb leaves it alone
        voice.bypassListenerEffects = true;
        return voice;
    }

    /// <summary>A routine that loads the music set of <paramref name="theme"/>; nothing when that theme is loaded already.</summary>
    public IEnumerator LoadMusicClips(Environment.THEME theme)
    {
        if (theme == _currentLoadedMusicTheme) yield break;
        // a set still held (a load over one without a release) goes back first
        UnloadMusicClips();
        string label = GetLabel(theme);
        yield return LoadSet(label, h => _musicClipsHandle = h);
        if (!AssignAudioClips(_musicClipsHandle, ref _musicClips))
        {
            Log.Warn($"The music '{label}' did not load; no music plays until a later load works.");
            yield break;
        }
        _currentLoadedMusicTheme = theme;
    }

    /// <summary>Starts synthesizing the tracks of <paramref name="theme"/> on worker threads unless they are loaded.</summary>
    public void MakeMusicAhead(Environment.THEME theme)
    {
        if (theme != _currentLoadedMusicTheme) MakeAhead(GetLabel(theme));
    }

    /// <summary>Gives the set back at once; a track that plays goes on.</summary>
    public void UnloadMusicClips()
    {
        UnloadSet(ref _musicClips, ref _musicClipsHandle);
        _currentLoadedMusicTheme = Environment.THEME.NONE;
    }

    private static string GetLabel(Environment.THEME theme) => theme switch
    {
        Environment.THEME.PIRATE => "MusicPirate",
        Environment.THEME.CANDY => "MusicCandy",
        Environment.THEME.STANDARD_COSMIC => "MusicCosmic",
        Environment.THEME.STANDARD_CHAMPIONS => "MusicChampion",
        _ => "MusicStandard",
    };

    /// <summary>The theme whose music is loaded.</summary>
    public Environment.THEME GetLoadedMusicTheme() => _currentLoadedMusicTheme;
}
