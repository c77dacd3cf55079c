namespace Tenpin;

/// <summary>
/// The game's sound effects. This holds the named sound operations the ball, the pins, the spin
/// control and the pin machine call; they play nothing until the sound voices and clip sets join it.
/// </summary>
public partial class SFXManager : Component
{
    public static SFXManager? instance => Instances<SFXManager>.Get();

    private float _masterVolume = 1f;

    protected override void Awake()
    {
        Instances<SFXManager>.Set(this);
        if (PlayerPrefs.HasKey(Constants.SFX_VOLUME)) _masterVolume = PlayerPrefs.GetFloat(Constants.SFX_VOLUME, 1f, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (_replaySubscribed && ReplayManager.instance is { } replay)
        {
            replay.ReplayEnded -= OnReplayCancelledOrEnded;
            replay.ReplayCancelled -= OnReplayCancelledOrEnded;
        }
        Instances<SFXManager>.Clear(this);
    }

    public float GetMasterVolume() => _masterVolume;

    /// <summary>The master volume changed; props with their own sound sources follow it.</summary>
    public event EventHandler<float>? MasterVolumeChange;

    /// <summary>Sets the master volume (0 to 1) and tells the props with their own sources.</summary>
    public void SetMasterVolume(float volume)
    {
        if (!float.IsFinite(volume)) return;
        _masterVolume = Math.Clamp(volume, 0f, 1f);
        MasterVolumeChange?.Invoke(this, _masterVolume);
    }

    // ---- clip sets ----
    private bool _alleyClipsLoaded;
    private AudioClip? _oilMachineClip;

    /// <summary>Whether the in-game sound group is loaded; not before the game's clip sets join this.</summary>
    public bool AreGameClipsLoaded() => false;
    public bool AreAlleyClipsLoaded() => _alleyClipsLoaded;

    /// <summary>The lane oil machine's loop, loaded with the alley's sounds.</summary>
    public AudioClip? GetOilMachineClip() => _oilMachineClip;

    /// <summary>Loads the alley's clip set; this holds the oil machine's motor hum until the alley sets join it.</summary>
    public System.Collections.IEnumerator LoadAlleyClips(Environment.THEME theme)
    {
        _oilMachineClip ??= Synth.Noise(NoiseColor.Brown, 2.0, seed: 5).LowPass(240).Gain(0.5f)
            .Add(Synth.Tone(Waveform.Saw, 58, 2.0).LowPass(400), 0.12f).Loopable(0.1).ToClip("oil_machine");
        _alleyClipsLoaded = true;
        yield break;
    }

    public void UnloadAlleyClips(Environment.THEME theme) => _alleyClipsLoaded = false;

    // ---- the ball ----
    public void BallDrop() { }
    public void BallRollLane() { }
    public void BallRollGutter() { }
    public void BallRollSand() { }
    public void Stop_BallRoll() { }
    public void StopBallRollLane() { }
    public void StopBallRollSand() { }
    public void Stop_Ball_RollGutter() { }
    public void Ball_EnterGutter() { }
    public void Ball_PitGutter() { }
    public void Ball_Pin_Hit(float combinedVelocitySqrMagnitude) { }
    public void BallHitCushion() { }
    public void BallHitCushionGutter() { }
    public void BallHitBumper(float velocitySqrMagnitude) { }
    public void BallHitWood(float velocitySqrMagnitude) { }
    public void BallHitSand(float velocitySqrMagnitude) { }
    public void BallHitFountain(float velocitySqrMagnitude) { }
    public void BallHitStone(float velocitySqrMagnitude, float volumeFactor) { }
    public void Ball_HitCoinKickback(float velocitySqrMagnitude) { }
    public void BallOverPlank() { }
    public void BallWaterSplash() { }
    public void ChocolateSplashBall() { }

    // ---- the pins ----
    public void Pin_Hit(float combinedVelocitySqrMagnitude) { }
    public void Pin_Hit_Default(float velocitySqrMagnitude) { }
    public void Pin_HitCoinKickback(float velocitySqrMagnitude) { }
    public void PinHitLane(float velocitySqrMagnitude) { }
    public void PinHitFountain(float velocitySqrMagnitude) { }
    public void PinHitSand(float velocitySqrMagnitude) { }
    public void PinHitStone(float velocitySqrMagnitude, float volumeFactor) { }
    public void PinPlacement() { }
    public void PinWaterSplash() { }
    public void ChocolateSplashPin() { }

    // ---- the pin machine ----
    public void SweeperHit() { }
    public void SetterLower() { }
    public void SetterGrab() { }
    public void SetterRelease() { }
    public void SetterRaise() { }
    public void SweeperLower() { }
    public void SweeperSweep() { }
    public void SweeperRaise() { }

    // ---- the bumpers ----
    public void BumpersRaise() { }
    public void BumpersLower() { }

    // ---- the screens: panel slides, the shutter and the loading screen ----
    public void MenuRollIn(float pitch) { }
    public void MenuRollOut(float pitch) { }
    public void TransitionIn(float pitch) { }
    public void TransitionOut(float pitch) { }
    public void LoadingIdle(float pitch) { }

    // ---- the spin control (these hooks play nothing by design) ----
    public void SpinControl_Begin() { }
    public void SpinControl_End() { }
    public void SpinControl_Move(float factor, float panStereo) { }

}
