using System.Numerics;

namespace Tenpin.Engine;

public enum AudioRolloffMode
{
    /// <summary>Gain min/distance (inverse distance) between the min and max distance; flat beyond max.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the min distance to 0 at the max distance.</summary>
    Linear,
}

/// <summary>
/// A voice: plays a clip, 2D or from its object's position relative to the <see cref="AudioListener"/>.
///
/// Semantics worth knowing:
/// - <see cref="isPlaying"/> turns true in <see cref="Play"/> and false in <see cref="Stop"/> at once; it turns
///   false by itself in the frame the mixer reaches the end of a clip that does not loop. One-shots do not count.
/// - The play position moves only with the game's unscaled clock (once a frame, at its end), so it reads the
///   same in every physics step of a frame, and the same with a sound card, with none, and headless. Setting <see cref="timeSamples"/> seeks to that exact sample; set
///   just before <see cref="Play"/> it is where playback starts.
/// - <see cref="Play"/> on a voice that plays restarts it from the start (or from a position set just before).
/// - Changing volume, pitch, pan, loop or the 3D settings of a playing voice never restarts it. Setting a
///   different clip while it plays stops the old clip (isPlaying false, position 0); call Play to start the new one.
/// - Disabling the component stops it; with <see cref="playOnAwake"/> it starts again when enabled.
/// </summary>
public sealed class AudioSource : Component
{
    internal AudioMixer? mixer;
    internal AudioClip? clipValue;
    internal long pos;           // 32.32 fixed point, in the clip's samples
    internal bool playing;
    internal bool pausedFlag;
    internal bool seekPending;
    internal bool inMixer;
    /// <summary>This voice's place on the mixer's audio side, or -1 before it first needs one.</summary>
    internal int slot = -1;
    internal float targetL, targetR;
    /// <summary>The gains, pitch and flags the audio side was last told.</summary>
    internal (float l, float r, float pitch, byte flags)? posted;
    internal readonly List<OneShot> layers = new();

    private float volumeValue = 1f;
    internal float pitchValue = 1f;
    private float panValue;
    private float blendValue;
    private float minDist = 1f, maxDist = 500f;

    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    /// <summary>When set, the listener's reverb does not process this voice.</summary>
    public bool bypassListenerEffects;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    internal struct OneShot
    {
        public AudioClip clip;
        public long pos;
        public float scale;
    }

    public const float MinPitch = 0.01f, MaxPitch = 16f;

    /// <summary>Volume 0..1 (values outside are clamped).</summary>
    public float volume { get => volumeValue; set { if (float.IsFinite(value)) volumeValue = Math.Clamp(value, 0f, 1f); } }
    /// <summary>Playback rate: 2 plays twice as fast and an octave higher. Kept within 0.01..16.</summary>
    public float pitch { get => pitchValue; set { if (float.IsFinite(value)) pitchValue = Math.Clamp(value, MinPitch, MaxPitch); } }
    /// <summary>Stereo pan -1 (left) .. 1 (right).</summary>
    public float panStereo { get => panValue; set { if (float.IsFinite(value)) panValue = Math.Clamp(value, -1f, 1f); } }
    /// <summary>0 = 2D (no distance or direction), 1 = fully positional; in between blends the two.</summary>
    public float spatialBlend { get => blendValue; set { if (float.IsFinite(value)) blendValue = Math.Clamp(value, 0f, 1f); } }
    /// <summary>Within this distance a positional voice plays at full volume.</summary>
    public float minDistance { get => minDist; set { if (float.IsFinite(value)) minDist = Math.Max(0f, value); } }
    /// <summary>Where the fall-off ends (silent for linear roll-off, no further fall for logarithmic).</summary>
    public float maxDistance { get => maxDist; set { if (float.IsFinite(value)) maxDist = Math.Max(0f, value); } }

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            if (playing || pausedFlag)
            {
                StopMain();
                Tell(AudioOp.StopMain);
            }
            clipValue = value;
            pos = 0;
            seekPending = false;
        }
    }

    public bool isPlaying => playing && !pausedFlag;

    /// <summary>Play position in samples of the clip; setting it seeks to that exact sample (clamped to the clip).</summary>
    public int timeSamples
    {
        get => (int)(pos >> 32);
        set
        {
            int max = clipValue is null ? 0 : clipValue.samples - 1;
            pos = (long)Math.Clamp(value, 0, max) << 32;
            seekPending = true;
            if (playing) Tell(AudioOp.Seek, pos);
        }
    }

    /// <summary>Play position in seconds; setting it seeks to the sample at that time.</summary>
    public float time
    {
        get => clipValue is null ? 0f : (float)(pos / (double)AudioMixer.One / clipValue.frequency);
        set
        {
            if (!float.IsFinite(value)) return;
            timeSamples = clipValue is null ? 0 : (int)Math.Clamp(Math.Floor(value * (double)clipValue.frequency), 0, int.MaxValue);
        }
    }

    protected internal override void Awake() => mixer = AudioMixer.For(gameObject.runtime);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        mixer?.Remove(this);
    }

    /// <summary>Starts the clip from the start, or from a position set since the last play.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clipValue is null) return;
        if (!seekPending) pos = 0;
        seekPending = false;
        playing = true;
        pausedFlag = false;
        mixer!.Activate(this);
        mixer.Post(this, AudioOp.Play, pos, clipValue);
    }

    /// <summary>Stops the clip and every one-shot; the position returns to 0.</summary>
    public void Stop()
    {
        Tell(AudioOp.Stop);
        StopMain();
        layers.Clear();
    }

    private void StopMain()
    {
        playing = false;
        pausedFlag = false;
        pos = 0;
        seekPending = false;
    }

    /// <summary>Holds the clip and its one-shots where they are; <see cref="UnPause"/> carries on.</summary>
    public void Pause()
    {
        if (!playing && layers.Count == 0) return;
        pausedFlag = true;
        Tell(AudioOp.Pause);
    }

    public void UnPause()
    {
        if (!pausedFlag) return;
        pausedFlag = false;
        Tell(AudioOp.UnPause);
        if (mixer is not null && (playing || layers.Count > 0)) mixer.Activate(this);
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> on this voice over whatever it plays already (the running sound carries on),
    /// with this voice's volume, pitch, pan, position and reverb setting times <paramref name="volumeScale"/> (0..1).
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Log.Warn($"PlayOneShot on '{gameObjectOrNull?.name}' was given no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        layers.Add(new OneShot { clip = oneShotClip, scale = scale });
        mixer!.Activate(this);
        mixer.Post(this, AudioOp.OneShot, 0, oneShotClip, scale);
    }

    private bool CanPlay(string what)
    {
        if (mixer is not null && isActiveAndEnabled) return true;
        Log.Warn($"{what}: the audio source on '{gameObjectOrNull?.name}' is disabled or inactive.");
        return false;
    }

    // ---- mixer side ----

    /// <summary>Tells the audio side of a change to a voice it is playing.</summary>
    private void Tell(AudioOp op, long position = 0)
    {
        if (inMixer) mixer?.Post(this, op, position);
    }

    /// <summary>Moves the clip and the one-shots on by <paramref name="frames"/> output frames, as the mix does.</summary>
    internal void Advance(int frames, int outputRate)
    {
        if (playing && clipValue is { } c)
        {
            if (!AudioMixer.AdvanceHead(ref pos, AudioMixer.StepFor(c.frequency, pitchValue, outputRate) * frames, c.samples, loop))
            {
                playing = false;
                pos = 0;
            }
            seekPending = false;
        }
        for (int j = layers.Count - 1; j >= 0; j--)
        {
            var layer = layers[j];
            if (AudioMixer.AdvanceHead(ref layer.pos, AudioMixer.StepFor(layer.clip.frequency, pitchValue, outputRate) * frames, layer.clip.samples, false))
                layers[j] = layer;
            else layers.RemoveAt(j);
        }
    }

    /// <summary>Target channel gains for this render from volume, pan and, when positional, distance and direction.</summary>
    internal void ComputeGains(Vector3 listenerPos, Quaternion listenerInverse)
    {
        float g = mute ? 0f : volumeValue;
        float pan = panValue;
        float b = blendValue;
        if (b > 0f && g > 0f && gameObjectOrNull is { } go && go)
        {
            var rel = go.transform.position - listenerPos;
            float dist = rel.Length();
            float att = Attenuation(dist);
            float side = dist > 1e-4f ? Vector3.Transform(rel, listenerInverse).X / dist : 0f;
            g *= 1f + (att - 1f) * b;
            pan = Math.Clamp(pan + side * b, -1f, 1f);
        }
        targetL = g * (pan > 0f ? 1f - pan : 1f);
        targetR = g * (pan < 0f ? 1f + pan : 1f);
    }

    internal float Attenuation(float dist)
    {
        float min = minDist, max = Math.Max(maxDist, minDist + 1e-3f);
        if (dist <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear) return Math.Clamp((max - dist) / (max - min), 0f, 1f);
        return min / Math.Min(dist, max);
    }
}
