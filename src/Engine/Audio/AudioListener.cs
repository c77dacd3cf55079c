namespace Tenpin.Engine;

/// <summary>
/// The ears of the scene: positional voices are heard relative to this object's position and rotation
/// (its right, +x, is the right ear). With several enabled, the first one enabled is used; with none,
/// positional voices are heard from the world origin. The statics are the global master volume and pause.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioMixer? mixer;

    /// <summary>Master volume 0..1 of everything heard.</summary>
    public static float volume
    {
        get => AudioMixer.Current.masterVolume;
        set => AudioMixer.Current.masterVolume = value;
    }

    /// <summary>Pauses every voice (positions hold and the output is silent) until cleared.</summary>
    public static bool pause
    {
        get => AudioMixer.Current.paused;
        set => AudioMixer.Current.paused = value;
    }

    protected internal override void Awake() => mixer = AudioMixer.For(gameObject.runtime);

    protected internal override void OnEnable()
    {
        if (mixer is not null && !mixer.listeners.Contains(this)) mixer.listeners.Add(this);
    }

    protected internal override void OnDisable() => mixer?.listeners.Remove(this);
}

public enum AudioReverbPreset
{
    Off,
    Room,
    Forest,
    Cave,
    /// <summary>Set when a parameter is changed by hand.</summary>
    User,
}

/// <summary>
/// The listener's reverb: put it on the listener's object. Voices with
/// <see cref="AudioSource.bypassListenerEffects"/> set skip it. Levels are linear gains.
/// </summary>
public sealed class AudioReverbFilter : Component
{
    private AudioReverbPreset preset = AudioReverbPreset.Room;
    private float dry = 1f, wet, room, damp;

    public AudioReverbFilter() => Apply(AudioReverbPreset.Room);

    public AudioReverbPreset reverbPreset
    {
        get => preset;
        set
        {
            if (value == AudioReverbPreset.User) { preset = value; return; }
            if (!Enum.IsDefined(value)) return;
            Apply(value);
        }
    }

    /// <summary>Level of the unreverberated sound, 0..1.</summary>
    public float dryLevel { get => dry; set => SetUser(ref dry, value); }
    /// <summary>Level of the reverberated sound, 0..1.</summary>
    public float wetLevel { get => wet; set => SetUser(ref wet, value); }
    /// <summary>0..1: how long the tail rings.</summary>
    public float roomSize { get => room; set => SetUser(ref room, value); }
    /// <summary>0..1: how quickly the highs die away in the tail.</summary>
    public float damping { get => damp; set => SetUser(ref damp, value); }

    private void SetUser(ref float field, float value)
    {
        if (!float.IsFinite(value)) return;
        field = Math.Clamp(value, 0f, 1f);
        preset = AudioReverbPreset.User;
    }

    private void Apply(AudioReverbPreset p)
    {
        preset = p;
        (dry, wet, room, damp) = p switch
        {
            // a small hard-walled hall: short, bright enough
            AudioReverbPreset.Room => (1f, 0.12f, 0.5f, 0.45f),
            // open air among trees: a faint, soft, quickly damped wash
            AudioReverbPreset.Forest => (1f, 0.08f, 0.35f, 0.85f),
            // stone: long, dark-edged, prominent
            AudioReverbPreset.Cave => (0.9f, 0.14f, 0.8f, 0.3f),
            _ => (1f, 0f, 0.5f, 0.5f),
        };
    }
}
