namespace Tenpin;

/// <summary>
/// The game's sound effects. This holds the named sound operations the ball, the pins, the spin
/// control and the pin machine call; they play nothing until the sound voices and clip sets join it.
/// </summary>
public partial class SFXManager : Component
{
    public static SFXManager? instance;

    private float _masterVolume = 1f;

    protected override void Awake()
    {
        instance = this;
        if (PlayerPrefs.HasKey(Constants.SFX_VOLUME)) _masterVolume = Math.Clamp(PlayerPrefs.GetFloat(Constants.SFX_VOLUME, 1f), 0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (_replaySubscribed && ReplayManager.instance)
        {
            ReplayManager.instance!.ReplayEnded -= OnReplayCancelledOrEnded;
            ReplayManager.instance.ReplayCancelled -= OnReplayCancelledOrEnded;
        }
        if (instance == this) instance = null;
    }

    public float GetMasterVolume() => _masterVolume;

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

    // ---- the spin control (these hooks play nothing by design) ----
    public void SpinControl_Begin() { }
    public void SpinControl_End() { }
    public void SpinControl_Move(float factor, float panStereo) { }

}
