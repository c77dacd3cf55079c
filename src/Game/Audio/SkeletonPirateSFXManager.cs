namespace Tenpin.Audio;

/// <summary>
/// The pirate cave's skeleton: its teeth, its metal cup and its coins sound from where it stands, on a
/// positional voice of its own. Its animation's events call the five sounds.
/// </summary>
public class SkeletonPirateSFXManager : Component
{
    /// <summary>The object that carries the skeleton's voice (the skeleton itself when none is given).</summary>
    public SceneObject? audioSourceObject;
    private AudioSource? _audioSource;
    // the sound manager of the whole run: it outlives every alley
    private SFXManager _sfx = null!;

    protected override void Awake()
    {
        _sfx = Instances<SFXManager>.Require(this);
        var carrier = audioSourceObject ?? gameObject;
        _audioSource = carrier.AddComponent<AudioSource>();
        _audioSource.playOnAwake = false;
        _audioSource.spatialBlend = 1f;
    }

    /// <summary>Plays <paramref name="clip"/> at the master volume × <paramref name="volume"/>, over whatever the voice sounds already.</summary>
    public void PlaySFX(AudioClip? clip, float volume)
    {
        var voice = _audioSource;
        if (voice is null || !voice || clip is null) return;
        float master = _sfx.GetMasterVolume();
        voice.volume = master * Math.Clamp(volume, 0f, 1f);
        if (voice.isPlaying) voice.PlayOneShot(clip);
        else
        {
            voice.clip = clip;
            voice.Play();
        }
    }

    [Message] public void SkeletonTeethTap() => PlaySFX(_sfx.GetClip_SkeletonTeethKnock(), 0.5f);
    [Message] public void SkeletonTeethKnock() => PlaySFX(_sfx.GetClip_SkeletonTeethKnock(), 1f);
    [Message] public void MetalCupTap() => PlaySFX(_sfx.GetClip_MetalCupHit(), 0.5f);
    [Message] public void MetalCupHit() => PlaySFX(_sfx.GetClip_MetalCupHit(), 1f);
    [Message] public void CoinShuffle() => PlaySFX(_sfx.GetClip_CoinShuffle(), 1f);

    /// <summary>The skeleton's voice.</summary>
    public AudioSource? GetAudioSource() => _audioSource;
}
