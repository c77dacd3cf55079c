namespace Tenpin.Audio;

/// <summary>
/// The pirate cave's skeleton: its teeth, its metal cup and its coins sound from where it stands, on a
/// positional voice of its own. Its animation's events call the five sounds.
/// </summary>
public class SkeletonPirateSFXManager : Component
{
    /// <summary>The object that carries the skeleton's voice (the skeleton itself when none is given).</summary>
    public SceneObject? audioSourceObject;
    /// <summary>How far from its carrier the voice keeps its full loudness, in metres; it fades beyond.</summary>
    public float voiceMinDistance = 1f;
    private AudioSource? _audioSource;

    protected override void Awake()
    {
        var carrier = audioSourceObject ?? gameObject;
        _audioSource = carrier.AddComponent<AudioSource>();
        _audioSource.playOnAwake = false;
        _audioSource.spatialBlend = 1f;
        _audioSource.minDistance = voiceMinDistance;
    }

    /// <summary>Plays <paramref name="clip"/> at the master volume × <paramref name="volume"/>, over whatever the voice sounds already.</summary>
    public void PlaySFX(AudioClip? clip, float volume)
    {
        var voice = _audioSource;
        if (voice is null || !voice || clip is null) return;
        float master = SFXManager.instance is { } sfx ? sfx.GetMasterVolume() : 1f;
        voice.volume = master * Math.Clamp(volume, 0f, 1f);
        if (voice.isPlaying) voice.PlayOneShot(clip);
        else
        {
            voice.clip = clip;
            voice.Play();
        }
    }

    [Message] public void SkeletonTeethTap() => PlaySFX(SFXManager.instance?.GetClip_SkeletonTeethKnock(), 0.5f);
    [Message] public void SkeletonTeethKnock() => PlaySFX(SFXManager.instance?.GetClip_SkeletonTeethKnock(), 1f);
    [Message] public void MetalCupTap() => PlaySFX(SFXManager.instance?.GetClip_MetalCupHit(), 0.5f);
    [Message] public void MetalCupHit() => PlaySFX(SFXManager.instance?.GetClip_MetalCupHit(), 1f);
    [Message] public void CoinShuffle() => PlaySFX(SFXManager.instance?.GetClip_CoinShuffle(), 1f);

    /// <summary>The skeleton's voice.</summary>
    public AudioSource? GetAudioSource() => _audioSource;
}
