using Tenpin.Flow;

namespace Tenpin.Audio;

/// <summary>
/// The named sounds: one operation per event of the game and its screens, each with its clip (or a
/// random clip of its set) and fixed playing values. Interface sounds bypass the alley's reverb; the
/// lane's go through it.
/// </summary>
public partial class SFXManager
{
    private const float _volumeFactor_pinSetter = 0.6f;
    private const float _volumeFactor_pinSweeper = 0.3f;
    private const float _volumeFactor_sweeperHit = 0.6f;
    private const float _volumeFactor_ballPitGutter = 0.6f;
    private const float _pinPlacementVolume = 1f;
    private const float _pinIndicatorBoopVolume = 1f;
    private const float _pinIndicatorBoopInitialPitch = 0.85f;
    private const float _pinIndicatorBoopPitchIncrement = 0.05f;
    /// <summary>The shot callouts' stingers sit under the crash: the crash is the loudest sound of a shot.</summary>
    private const float _volumeFactor_calloutStinger = 0.3f;

    /// <summary>Plank crossings in the pirate cave since the last plank sound.</summary>
    public int ballOverPlankCount;

    /// <summary>A uniformly random clip of a set; none when the set is not loaded or empty.</summary>
    private AudioClip? RandomClip(AudioClip[]? set) =>
        set is { Length: > 0 } ? set[_random.Range(0, set.Length)] : null;

    /// <summary>An interface sound: full volume, bypassing the reverb.</summary>
    private void Ui(AudioClip? clip, float pitch = 1f, float volume = 1f, [System.Runtime.CompilerServices.CallerMemberName] string caller = "") =>
        PlaySfx(clip, volume, pitch, bypassEffects: true, loop: false, randomTimeSample: false, caller);

    /// <summary>A stinger of a shot callout: an interface sound at the stingers' level.</summary>
    private void Stinger(AudioClip? clip, float pitch = 1f, [System.Runtime.CompilerServices.CallerMemberName] string caller = "") =>
        Ui(clip, pitch, _volumeFactor_calloutStinger, caller);

    /// <summary>A sound of the lane: a random clip of its set through the reverb; nothing when the set is not loaded.</summary>
    private void Lane(AudioClip[]? set, float volume = 1f, float pitch = 1f, [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        var clip = RandomClip(set);
        if (clip is not null) PlaySfx(clip, volume, pitch, bypassEffects: false, loop: false, randomTimeSample: false, caller);
    }

    // ---- menus and interface ----
    public void Menu_SelectSmall() => Ui(_menu_selectSmall);
    public void Menu_ReturnSmall() => Ui(_menu_returnSmall);
    public void Menu_SelectStandard() => Ui(_menu_selectStandard);
    public void Menu_ReturnStandard() => Ui(_menu_returnStandard);
    public void Menu_SelectPlay() => Ui(_menu_selectPlay);
    public void Menu_SelectShop() => Ui(_menu_selectShop);
    public void Menu_SelectGear() => Ui(_menu_selectGear);
    /// <summary>Pausing and resuming: the one interface sound heard through the alley's reverb.</summary>
    public void Menu_Pause() => PlaySfx(_menu_pause, 1f, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    public void CoinCollect() => Ui(_coinCollect);
    public void CoinSpend() => Ui(_coinSpend);
    public void Locked() => Ui(_locked);
    public void Unlock() => Ui(_unlock);
    public void Toggle0() => Ui(_toggle0);
    public void Toggle1() => Ui(_toggle1);
    public void MenuRollIn(float pitch) => Ui(_menuRollIn, pitch);
    public void MenuRollOut(float pitch) => Ui(_menuRollOut, pitch);

    // ---- shot-callout stingers ----
    public void CalloutGutter() => Stinger(_calloutGutter);
    public void CalloutMiss() => Stinger(_calloutMiss);
    public void RollIn() => Stinger(_rollIn);
    public void Ping() => Stinger(_ping);
    public void Shing() => Stinger(_shing);
    public void ShingOut() => Stinger(_shingOut);
    public void SpareTing() => Stinger(_spareTing);
    public void StrikeTing() => Stinger(_strikeTing);
    public void StrikeTingHigher() => Stinger(_strikeTing, 1.2f);
    public void DoubleTing() => Stinger(_strikeTing, 1.3f);
    public void DoubleTingHigher() => Stinger(_strikeTing, 1.4f);
    public void TingOut() => Stinger(_tingOut);
    public void Tong() => Stinger(_tong);
    public void TurkeyGobble() => Stinger(_turkeyGobble);
    public void TurkeyGobbleGolden() => Stinger(_turkeyGobbleGolden);
    public void Whoosh() => Stinger(_whoosh);
    public void WhooshGhost() => Stinger(_whooshGhost);
    public void WhooshHeavy() => Stinger(_whooshHeavy);
    public void WhooshIn() => Stinger(_whooshIn);
    public void WhooshInOut() => Stinger(_whooshInOut);
    public void WhooshOut() => Stinger(_whooshOut);

    // ---- tallies and the pin indicator ----
    public void GameOver_GoldTally() => Ui(_gameOver_goldTally);
    public void GameOver_HighScoreTally() => Ui(_gameOver_highScoreTally);

    /// <summary>One tick of a counted score; the ticks of several bowlers' tallies together sound as one.</summary>
    public void GameOver_ScoreTally()
    {
        int players = _loader ? _loader!.gameNumPlayers : 1;
        Ui(_gameOver_scoreTally, 1f, 1f / Math.Max(1, players));
    }

    /// <summary>The pin indicator's boop, a step higher for each pin already shown.</summary>
    public void PinIndicatorBoop(float pitchIncrement) =>
        Ui(_pinIndicatorBoop, _pinIndicatorBoopInitialPitch + _pinIndicatorBoopPitchIncrement * pitchIncrement, _pinIndicatorBoopVolume);

    // ---- the lane, its machinery and the alleys ----
    public void SetterLower() => Lane(_setterLower, _volumeFactor_pinSetter);
    public void SetterGrab() => Lane(_setterGrab, _volumeFactor_pinSetter);
    public void SetterRelease() => Lane(_setterRelease, _volumeFactor_pinSetter);
    public void SetterRaise() => Lane(_setterRaise, _volumeFactor_pinSetter);
    public void SweeperLower() => Lane(_sweeperLower, _volumeFactor_pinSweeper);
    public void SweeperSweep() => Lane(_sweeperSweep, _volumeFactor_pinSweeper);
    public void SweeperRaise() => Lane(_sweeperRaise, _volumeFactor_pinSweeper);

    /// <summary>The ball or a pin touching the sweeper: 0.3 to 0.6, drawn after the clip.</summary>
    public void SweeperHit()
    {
        var clip = RandomClip(_sweeperHitPin);
        if (clip is null) return;
        const float v = _volumeFactor_sweeperHit;
        float r = _random.Value;
        PlaySfx(clip, v / 2f + v / 2f * r, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    public void BallDrop() => Lane(_ballDrop);
    public void Ball_PitGutter() => Lane(_ball_pitGutter, _volumeFactor_ballPitGutter);
    public void BallHitCushion() => Lane(_ball_hitCushion);
    public void BallHitCushionGutter() => Lane(_ball_hitCushionGutter);
    public void PinPlacement() => Lane(_pinPlacement, _pinPlacementVolume);

    /// <summary>Every fourth plank the ball crosses in the pirate cave creaks; the count runs on across shots.</summary>
    public void BallOverPlank()
    {
        int before = ballOverPlankCount++;
        if (before != 3) return;
        ballOverPlankCount = 0;
        Lane(_ballOverPlank, 1f, 0.8f);
    }

    public void BallWaterSplash() => Lane(_waterSplash);
    public void PinWaterSplash() => Lane(_waterSplash);
    public void ChocolateSplashBall() => Lane(_chocolateSplashBall, 1f, 0.8f);
    public void ChocolateSplashPin() => Lane(_chocolateSplashPin, 1f, 0.8f);

    /// <summary>The dust after a stone hit; unlike the lane's other sounds it bypasses the reverb.</summary>
    public void SandDusting()
    {
        var clip = RandomClip(_sandDusting);
        if (clip is not null) PlaySfx(clip, 1f, 1f, bypassEffects: true, loop: false, randomTimeSample: false);
    }

    public void BumpersRaise()
    {
        if (AreAlleyClipsLoaded()) PlaySfx(_bumpersRaise, 1f, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    public void BumpersLower()
    {
        if (AreAlleyClipsLoaded()) PlaySfx(_bumpersLower, 1f, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    // ---- hooks that play nothing ----
    public void TransitionIn(float pitch) { }
    public void TransitionOut(float pitch) { }
    public void LoadingIdle(float pitch) { }
    public void SpinControl_Begin() { }
    public void SpinControl_End() { }
    public void SpinControl_Move(float factor, float panStereo) { }

    // ---- clips for the props with voices of their own ----
    public AudioClip? GetOilMachineClip() => _laneOilMachine;
    public AudioClip? GetGummyJumpClip() => RandomClip(_gummyJump);
    public AudioClip? GetClip_SkeletonTeethKnock() => RandomClip(_skeletonTeethKnock);
    public AudioClip? GetClip_MetalCupHit() => RandomClip(_metalCupHit);
    public AudioClip? GetClip_CoinShuffle() => RandomClip(_coinShuffle);
}
