namespace Tenpin.Audio;

/// <summary>
/// Sounds whose strength follows a speed: impacts of the ball and the pins (how loud, which clip of a
/// graded set, whether a faint knock is worth a voice) and the one rolling-ball loop, whose pitch
/// follows the ball's speed every frame. All of them go through the alley's reverb.
/// </summary>
public partial class SFXManager
{
    public enum BallRollType { NONE = 0, LANE = 1, GUTTER = 2, SAND = 3 }

    private BallRollType _currentBallRollType = BallRollType.NONE;

    // volume range, pitch range and velocity factor of each family
    private const float _volumeRange_BallRoll = 0f, _pitchRange_BallRoll = 0.4f, _velocityFactor_BallRoll = 0.01f;
    private const float _volumeRange_BallDropGutter = 0f, _pitchRange_BallDropGutter = 0.7f, _velocityFactor_BallDropGutter = 0.04f;
    private const float _volumeRange_BallHitBumper = 0.5f, _pitchRange_BallHitBumper = 0.8f, _velocityFactor_BallHitBumper = 0.15f;
    private const float _volumeRange_BallHitSand = 0.85f, _pitchRange_BallHitSand = 0.1f, _velocityFactor_BallHitSand = 0.15f;
    private const float _volumeRange_BallHitWood = 0.5f, _pitchRange_BallHitWood = 0.8f, _velocityFactor_BallHitWood = 0.15f;
    private const float _volumeRange_PinHitPin = 1f, _velocityFactor_PinHitPin = 0.04f;
    /// <summary>The pin-on-pin pitch range, a setting of the manager's object.</summary>
    public float _pitchRange_PinHitPin = 0.15f;
    private const float _volumeRange_PinHitLane = 0.8f, _pitchRange_PinHitLane = 0.15f, _velocityFactor_PinHitLane = 0.1f;
    private const float _volumeRange_PinHitDefault = 1f, _pitchRange_PinHitDefault = 0.15f, _velocityFactor_PinHitDefault = 0.1f;

    // which clip of a graded set a hit takes
    private const float _minVelocity_pinHitLane = 1f, _maxVelocity_pinHitLane = 15f, _randVelocity_pinHitLane = 3f;
    private const float _maxVelocity_pinHitOther = 15f, _velocityIndexRange = 0.6f;
    private float _velocityIndexFactor_pinHitLane = 1f, _velocityIndexFactor_pinHitLane_soft = 1f, _velocityIndexFactor_pinHitOther = 1f;

    private AudioClip? _enterGutterClip;

    private void ComputeVelocityIndexFactors()
    {
        _velocityIndexFactor_pinHitLane = 1f / (_maxVelocity_pinHitLane - _minVelocity_pinHitLane);
        _velocityIndexFactor_pinHitLane_soft = 1f / (_minVelocity_pinHitLane + _randVelocity_pinHitLane);
        _velocityIndexFactor_pinHitOther = 1f / _maxVelocity_pinHitOther;
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>a + (b - a) × clamp01(sin(t·π/2)).</summary>
    private static float Sinerp(float a, float b, float t) => a + (b - a) * Clamp01(MathF.Sin(t * MathF.PI * 0.5f));

    /// <summary>The volume of an influence: from 1 - range for the faintest to 1 from an influence of 1, rising steeply first.</summary>
    public static float GetVelocityBasedVolume(float volumeRange, float velocityInfluence) =>
        Sinerp(1f - volumeRange, 1f, Sinerp(0f, 1f, Clamp01(velocityInfluence)));

    /// <summary>The pitch of an influence: 1 - range at rest up to 1 at an influence of 1 (the influence is not limited).</summary>
    public static float GetVelocityBasedPitch(float pitchRange, float velocityInfluence) =>
        Sinerp(1f - pitchRange, 1f, Sinerp(0f, 1f, velocityInfluence));

    /// <summary>The clip of a graded set for a squared speed: harder hits take later clips, with a spread of ±0.3 of the set.</summary>
    public int GetVelocityBasedIndex(float velocity, float factor, int size)
    {
        float r = _random.Value;
        int index = (int)MathF.Floor(velocity * factor + (r - 0.5f) * _velocityIndexRange * size);
        return Math.Clamp(index, 0, Math.Max(0, size - 1));
    }

    /// <summary>A one-shot whose volume follows the influence and whose pitch is lowered at random; -1 when nothing played.</summary>
    public int PlayVelocitySfx(AudioClip? clip, float volumeRange, float pitchRange, float velocityInfluence, bool bypassEffects, float volumeFactor,
                               [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        // a faint knock of a full-range family is not worth a voice
        if (volumeRange > 0.9f && velocityInfluence < 0.2f) return -1;
        float volume = GetVelocityBasedVolume(volumeRange, velocityInfluence) * Clamp01(volumeFactor);
        float pitch = 1f - _random.Value * pitchRange;
        return PlaySfx(clip, volume, pitch, bypassEffects, loop: false, randomTimeSample: false, caller);
    }

    /// <summary>Retunes a playing voice's volume and pitch from an influence.</summary>
    public void UpdateVelocitySfx(int index, float volumeRange, float pitchRange, float velocityInfluence)
    {
        if ((uint)index >= (uint)_audioSources.Length) return;
        SetVoiceLevel(index, GetVelocityBasedVolume(volumeRange, velocityInfluence));
        _audioSources[index].pitch = GetVelocityBasedPitch(pitchRange, velocityInfluence);
    }

    /// <summary>A random clip of a set through <see cref="PlayVelocitySfx"/>; nothing when the set is not loaded.</summary>
    private int Impact(AudioClip[]? set, float volumeRange, float pitchRange, float influence, float volumeFactor = 1f,
                       [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        var clip = RandomClip(set);
        return clip is null ? -1 : PlayVelocitySfx(clip, volumeRange, pitchRange, influence, false, volumeFactor, caller);
    }

    // ---- impacts ----
    public void Ball_Pin_Hit(float combinedVelocitySqrMagnitude) =>
        Impact(_ball_pin_hit, _volumeRange_PinHitPin, _pitchRange_PinHitPin, _velocityFactor_PinHitPin * combinedVelocitySqrMagnitude);

    public void Pin_Hit(float combinedVelocitySqrMagnitude) =>
        Impact(_pin_hit, _volumeRange_PinHitPin, _pitchRange_PinHitPin, _velocityFactor_PinHitPin * combinedVelocitySqrMagnitude);

    /// <summary>A pin on the lane: a soft clip below the least speed, else a lane clip, each graded by the speed.</summary>
    public void PinHitLane(float velocitySqrMagnitude)
    {
        bool soft = velocitySqrMagnitude < _minVelocity_pinHitLane;
        var set = soft ? _pinHitSoft : _pinHitLane;
        if (set is not { Length: > 0 }) return;
        float factor = soft ? _velocityIndexFactor_pinHitLane_soft : _velocityIndexFactor_pinHitLane;
        var clip = set[GetVelocityBasedIndex(velocitySqrMagnitude, factor, set.Length)];
        PlayVelocitySfx(clip, _volumeRange_PinHitLane, _pitchRange_PinHitLane, _velocityFactor_PinHitLane * velocitySqrMagnitude, false, 1f);
    }

    /// <summary>A pin on anything else: a pin clip graded by the speed.</summary>
    public void Pin_Hit_Default(float velocitySqrMagnitude)
    {
        if (_pin_hit is not { Length: > 0 } set) return;
        var clip = set[GetVelocityBasedIndex(velocitySqrMagnitude, _velocityIndexFactor_pinHitOther, set.Length)];
        PlayVelocitySfx(clip, _volumeRange_PinHitDefault, _pitchRange_PinHitDefault, _velocityFactor_PinHitDefault * velocitySqrMagnitude, false, 1f);
    }

    public void PinHitSand(float velocitySqrMagnitude) =>
        Impact(_pinHitSand, _volumeRange_BallHitSand, _pitchRange_BallHitSand, _velocityFactor_BallHitSand * velocitySqrMagnitude);

    /// <summary>A pin on stone, and four times in ten the dust after it.</summary>
    public void PinHitStone(float velocitySqrMagnitude, float volumeFactor)
    {
        Impact(_pinHitStone, _volumeRange_PinHitDefault, _pitchRange_PinHitDefault, _velocityFactor_PinHitDefault * velocitySqrMagnitude, volumeFactor);
        if (_random.Value >= 0.6f) SandDusting();
    }

    /// <summary>A pin on the fountain: always at pitch 1.</summary>
    public void PinHitFountain(float velocitySqrMagnitude) =>
        Impact(_pinHitFountain, _volumeRange_PinHitDefault, 0f, _velocityFactor_PinHitDefault * velocitySqrMagnitude);

    /// <summary>A pin on a kickback's coins, at a quarter of the bumper's volume.</summary>
    public void Pin_HitCoinKickback(float velocitySqrMagnitude) =>
        Impact(_kickbackCoin, _volumeRange_BallHitBumper, _pitchRange_BallHitBumper, _velocityFactor_BallHitBumper * velocitySqrMagnitude, 0.25f);

    public void BallHitBumper(float velocitySqrMagnitude) =>
        Impact(_ball_hitCushion, _volumeRange_BallHitBumper, _pitchRange_BallHitBumper, _velocityFactor_BallHitBumper * velocitySqrMagnitude);

    public void BallHitSand(float velocitySqrMagnitude) =>
        Impact(_ballHitSand, _volumeRange_BallHitSand, _pitchRange_BallHitSand, _velocityFactor_BallHitSand * velocitySqrMagnitude);

    public void BallHitWood(float velocitySqrMagnitude) =>
        Impact(_ballHitWood, _volumeRange_BallHitWood, _pitchRange_BallHitWood, _velocityFactor_BallHitWood * velocitySqrMagnitude);

    /// <summary>The ball on stone, always followed by the dust (even when the hit itself was too faint to sound).</summary>
    public void BallHitStone(float velocitySqrMagnitude, float volumeFactor)
    {
        Impact(_ballHitStone, _volumeRange_PinHitDefault, _pitchRange_PinHitDefault, _velocityFactor_PinHitDefault * velocitySqrMagnitude, volumeFactor);
        SandDusting();
    }

    public void BallHitFountain(float velocitySqrMagnitude) =>
        Impact(_ballHitFountain, _volumeRange_BallHitBumper, _pitchRange_BallHitBumper, _velocityFactor_BallHitBumper * velocitySqrMagnitude);

    public void Ball_HitCoinKickback(float velocitySqrMagnitude) =>
        Impact(_kickbackCoin, _volumeRange_BallHitBumper, _pitchRange_BallHitBumper, _velocityFactor_BallHitBumper * velocitySqrMagnitude, 0.4f);

    // ---- the rolling loop and the gutter ----
    public void BallRollLane() => StartBallRoll(BallRollType.LANE);
    public void BallRollGutter() => StartBallRoll(BallRollType.GUTTER);
    public void BallRollSand() => StartBallRoll(BallRollType.SAND);

    private AudioClip? RollClip(BallRollType type) => type switch
    {
        BallRollType.LANE => _ball_roll,
        BallRollType.GUTTER => _ball_rollGutter,
        BallRollType.SAND => _ballRollSand,
        _ => null,
    };

    /// <summary>One loop for the whole roll: a new surface stops the old surface's loop first.</summary>
    private void StartBallRoll(BallRollType type, [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        if (_currentBallRollType == type) return;
        if (_currentBallRollType != BallRollType.NONE) Stop_BallRoll();
        _sourceIndex_BallRoll = PlaySfx(RollClip(type), 1f, 1f, bypassEffects: false, loop: true, randomTimeSample: true, caller);
        if (_sourceIndex_BallRoll != -1) _currentBallRollType = type;
    }

    /// <summary>Stops whichever rolling loop plays.</summary>
    public void Stop_BallRoll()
    {
        StopChannel(ref _sourceIndex_BallRoll, RollClip(_currentBallRollType));
        _currentBallRollType = BallRollType.NONE;
    }

    public void StopBallRollLane()
    {
        if (_currentBallRollType == BallRollType.LANE) Stop_BallRoll();
    }

    public void StopBallRollSand()
    {
        if (_currentBallRollType == BallRollType.SAND) Stop_BallRoll();
    }

    /// <summary>Only while the gutter loop plays: stops it and the gutter-entry sound.</summary>
    public void Stop_Ball_RollGutter()
    {
        if (_currentBallRollType != BallRollType.GUTTER) return;
        Stop_BallRoll();
        StopChannel(ref _sourceIndex_Ball_EnterGutter, _enterGutterClip);
    }

    /// <summary>
    /// Each frame outside a replay: the rolling loop follows the ball's speed. The influence is held at 1
    /// past 10 m/s, so a faster ball never sounds slower.
    /// </summary>
    public void UpdateBallRollSfx()
    {
        if (_sourceIndex_BallRoll == -1) return;
        var balls = BallsManager.instance;
        if (!balls) return;
        float influence = Math.Min(1f, balls!.GetBallVelocitySqrMagnitude() * _velocityFactor_BallRoll);
        UpdateVelocitySfx(_sourceIndex_BallRoll, _volumeRange_BallRoll, _pitchRange_BallRoll, influence);
    }

    /// <summary>The ball dropping into a gutter; nothing while the last entry sound still owns its voice.</summary>
    public void Ball_EnterGutter()
    {
        if (_sourceIndex_Ball_EnterGutter != -1) return;
        var clip = RandomClip(_ball_enterGutter);
        if (clip is null) return;
        var balls = BallsManager.instance;
        float speed = balls ? balls!.GetBallVelocitySqrMagnitude() : 0f;
        _enterGutterClip = clip;
        _sourceIndex_Ball_EnterGutter = PlayVelocitySfx(clip, _volumeRange_BallDropGutter, _pitchRange_BallDropGutter,
            speed * _velocityFactor_BallDropGutter, false, 1f);
    }

    /// <summary>The surface whose rolling loop plays, and its voice.</summary>
    public (BallRollType type, int voice) GetBallRoll() => (_currentBallRollType, _sourceIndex_BallRoll);
}
