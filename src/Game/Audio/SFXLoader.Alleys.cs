/*
 * Loads and releases the clips that belong to one alley theme. LoadAlleyClips picks a routine by
 * theme and runs it as nested coroutines: each stores the handle of a set through a callback, then
 * Stored fills the matching array or raises _groupFailed, which the outer routines read to stop. A
 * run that ends with that flag clear sets the reverb, marks the alley loaded and calls
 * OnAlleyClipsLoaded. UnloadAlleyClips makes the same choice by theme and must be given the theme
 * that was loaded, since it empties just that theme's fields and the announcer lines that the
 * alleys share.
 */
using System.Collections;

namespace Tenpin.Audio;

/// <summary>The alley group: the clips of exactly one alley theme, and the listener's reverb for it.</summary>
public partial class SFXLoader
{
    // ---- standard and champions (and the cosmic alley's second half) ----
    protected AudioClip? _laneOilMachine;

    // ---- cosmic ----
    protected AudioClip[]? _cosmicLaserStrip, _cosmicShimmer;
    /// <summary>
    /// A set needs two fields: the array of clips and the handle it was loaded through. The handle
    /// has its own field so that a later unload can still reach it when Stored has turned the set
    /// down.
    /// </summary>
    private AssetListRequest<AudioClip>? _cosmicLaserStripHandle, _cosmicShimmerHandle;
    /// <summary>
    /// A single clip has no handle field; UnloadClip works from the clip field alone.
    /// </summary>
    protected AudioClip? _cosmicLaneDividerLoop;

    // ---- candy garden ----
    protected AudioClip? _chocolateFountainLoop;
    /// <summary>
    /// Each of these six arrays pairs by name with a handle below. All arrays share one type and
    /// all handles another, so a mixed-up pair would compile.
    /// </summary>
    protected AudioClip[]? _chocolateSplashBall, _chocolateSplashPin, _ballHitFountain, _pinHitFountain, _gummyJump, _kickbackCoin;
    private AssetListRequest<AudioClip>? _chocolateSplashBallHandle, _chocolateSplashPinHandle, _ballHitFountainHandle,
        _pinHitFountainHandle, _gummyJumpHandle, _kickbackCoinHandle;

    // ---- pirate cave ----
    protected AudioClip[]? _ballHitSand, _ballHitStone, _ballHitWood, _ballOverPlank, _waterAmbient, _waterSplash, _pinHitSand,
        _pinHitStone, _skeletonTeethKnock, _metalCupHit, _coinShuffle, _sandDusting, _parrotSquawk;
    /// <summary>
    /// Thirteen handles for the thirteen arrays above. A new set has to be added in four places:
    /// array, handle, LoadPirateClips and UnloadPirateClips; left out of the last, it would stay
    /// held after the alley is gone.
    /// </summary>
    private AssetListRequest<AudioClip>? _ballHitSandHandle, _ballHitStoneHandle, _ballHitWoodHandle, _ballOverPlankHandle,
        _waterAmbientHandle, _waterSplashHandle, _pinHitSandHandle, _pinHitStoneHandle, _skeletonTeethKnockHandle,
        _metalCupHitHandle, _coinShuffleHandle, _sandDustingHandle, _parrotSquawkHandle;
    protected AudioClip? _ballRollSand, _pirateCaveAmbience, _torchIgnition, _torchBurningLoop;

    /// <summary>The listener's reverb for an alley theme; any value outside the five themes is a room.</summary>
    public static AudioReverbPreset GetReverbPreset(Environment.THEME theme) => theme switch
    {
        Environment.THEME.PIRATE => AudioReverbPreset.Cave,
        Environment.THEME.CANDY => AudioReverbPreset.Forest,
        _ => AudioReverbPreset.Room,
    };

    /// <summary>
    /// A routine that loads the alley group of <paramref name="theme"/>, then sets the listener's reverb,
    /// marks the alley's clips loaded and runs the loaded hook. A set that does not arrive ends it there:
    /// the flag stays clear and the caller goes on.
    /// </summary>
    public IEnumerator LoadAlleyClips(Environment.THEME theme)
    {
        // what an earlier load of this theme left half-done goes back first, so nothing is held twice
        UnloadAlleyClips(theme);
        // The flag is shared with the game group, so a failure there could still be set. Without
        // this reset a standard load would then stop before the announcer, and a cosmic one would
        // skip its standard half, though their own sets had arrived.
        _groupFailed = false;
        switch (theme)
        {
            case Environment.THEME.STANDARD_COSMIC:
                yield return LoadCosmicClips();
                // A yield break inside LoadCosmicClips ends that routine alone and control returns
                // here, so the flag must be read before the second half is requested.
                if (!_groupFailed) yield return LoadStandardClips();
                break;
            case Environment.THEME.CANDY: yield return LoadCandyGardenClips(); break;
            case Environment.THEME.PIRATE: yield return LoadPirateClips(); break;
            // Every theme without its own case gets the standard clips. The default in
            // UnloadAlleyClips has to cover the same themes, or clips would be loaded by one route
            // and released by another.
            default: yield return LoadStandardClips(); break;
        }
        // After a failure the reverb keeps its earlier preset, and the clips that did arrive stay
        // in their fields until this theme is unloaded or loaded again.
        if (_groupFailed) yield break;
        // The filter is optional: without one the preset is skipped and the load still counts as
        // complete.
        if (_reverbFilter) _reverbFilter!.reverbPreset = GetReverbPreset(theme);
        // Set before the hook runs, so an override of OnAlleyClipsLoaded already sees
        // AreAlleyClipsLoaded() return true.
        _areAlleyClipsLoaded = true;
        OnAlleyClipsLoaded();
    }

    /// <summary>Gives back the alley group of <paramref name="theme"/> at once; what is not held is skipped.</summary>
    public void UnloadAlleyClips(Environment.THEME theme)
    {
        switch (theme)
        {
            case Environment.THEME.STANDARD_COSMIC:
                // The cosmic half goes first, so PreUnloadCosmicClips runs while the standard
                // clips are still held too.
                UnloadCosmicClips();
                UnloadStandardClips();
                break;
            case Environment.THEME.CANDY: UnloadCandyGardenClips(); break;
            case Environment.THEME.PIRATE: UnloadPirateClips(); break;
            default: UnloadStandardClips(); break;
        }
    }

    private IEnumerator LoadStandardClips()
    {
        yield return LoadClip("laneOilMachine", c => _laneOilMachine = c);
        yield return LoadPinsSetterSweeperClips();
        // LoadPinsSetterSweeperClips returns no result to this routine, so the shared flag is the
        // way to learn that one of its sets failed; the announcer lines are then not requested.
        if (_groupFailed) yield break;
        yield return LoadStandardAnnouncerClips();
    }

    private void UnloadStandardClips()
    {
        // Cleared before the first clip goes, so the flag does not stand over emptied fields. In a
        // cosmic unload it is already clear by now, and clearing it again changes nothing.
        _areAlleyClipsLoaded = false;
        UnloadClip(ref _laneOilMachine);
        UnloadPinsSetterSweeperClips();
        UnloadAnnouncer();
    }

    private IEnumerator LoadCosmicClips()
    {
        // An iterator method cannot take ref or out parameters, so LoadSet hands the handle back
        // through a callback. Stored is an ordinary method and can write the array by ref.
        yield return LoadSet("Cosmic_LaserStrip", h => _cosmicLaserStripHandle = h);
        // If this set fails, the shimmer, the divider loop and the whole standard half are left
        // unrequested.
        if (!Stored(_cosmicLaserStripHandle, ref _cosmicLaserStrip, "Cosmic_LaserStrip")) yield break;
        yield return LoadSet("Cosmic_Shimmer", h => _cosmicShimmerHandle = h);
        if (!Stored(_cosmicShimmerHandle, ref _cosmicShimmer, "Cosmic_Shimmer")) yield break;
        yield return LoadClip("cosmicLaneDividerLoop", c => _cosmicLaneDividerLoop = c);
    }

    private void UnloadCosmicClips()
    {
        _areAlleyClipsLoaded = false;
        // The hook runs before any cosmic field is emptied, which lets an override stop what still
        // plays from them. LoadAlleyClips also comes through here before it loads, so an override
        // must cope with null fields.
        PreUnloadCosmicClips();
        UnloadSet(ref _cosmicLaserStrip, ref _cosmicLaserStripHandle);
        UnloadSet(ref _cosmicShimmer, ref _cosmicShimmerHandle);
        UnloadClip(ref _cosmicLaneDividerLoop);
    }

    private IEnumerator LoadCandyGardenClips()
    {
        // This route requests neither the lane oil clip nor the pin setter and sweeper sets, so
        // those fields are not filled for the candy garden.
        yield return LoadClip("chocolateFountainLoop", c => _chocolateFountainLoop = c);
        yield return LoadSet("ChocolateSplashBall", h => _chocolateSplashBallHandle = h);
        if (!Stored(_chocolateSplashBallHandle, ref _chocolateSplashBall, "ChocolateSplashBall")) yield break;
        yield return LoadSet("ChocolateSplashPin", h => _chocolateSplashPinHandle = h);
        if (!Stored(_chocolateSplashPinHandle, ref _chocolateSplashPin, "ChocolateSplashPin")) yield break;
        yield return LoadSet("BallHitFountain", h => _ballHitFountainHandle = h);
        // For example, a failure here leaves the fountain loop and both splash sets held, while
        // the three later sets and the announcer lines are never requested.
        if (!Stored(_ballHitFountainHandle, ref _ballHitFountain, "BallHitFountain")) yield break;
        yield return LoadSet("PinHitFountain", h => _pinHitFountainHandle = h);
        if (!Stored(_pinHitFountainHandle, ref _pinHitFountain, "PinHitFountain")) yield break;
        yield return LoadSet("GummyJump", h => _gummyJumpHandle = h);
        if (!Stored(_gummyJumpHandle, ref _gummyJump, "GummyJump")) yield break;
        yield return LoadSet("KickbackCoin", h => _kickbackCoinHandle = h);
        if (!Stored(_kickbackCoinHandle, ref _kickbackCoin, "KickbackCoin")) yield break;
        yield return LoadStandardAnnouncerClips();
    }

    private void UnloadCandyGardenClips()
    {
        _areAlleyClipsLoaded = false;
        // As with the cosmic hook, this must come before the releases below, and it also runs at
        // the start of a candy load, when nothing may be held yet.
        PreUnloadCandyGardenClips();
        UnloadClip(ref _chocolateFountainLoop);
        UnloadSet(ref _chocolateSplashBall, ref _chocolateSplashBallHandle);
        UnloadSet(ref _chocolateSplashPin, ref _chocolateSplashPinHandle);
        UnloadSet(ref _ballHitFountain, ref _ballHitFountainHandle);
        UnloadSet(ref _pinHitFountain, ref _pinHitFountainHandle);
        UnloadSet(ref _gummyJump, ref _gummyJumpHandle);
        UnloadSet(ref _kickbackCoin, ref _kickbackCoinHandle);
        UnloadAnnouncer();
    }

    private IEnumerator LoadPirateClips()
    {
        // The sets come before the single clips, so a failed set also spares the requests for the
        // sand roll, the ambience, the torch clips and the announcer.
        yield return LoadSet("BallHitSand", h => _ballHitSandHandle = h);
        if (!Stored(_ballHitSandHandle, ref _ballHitSand, "BallHitSand")) yield break;
        yield return LoadSet("BallHitStone", h => _ballHitStoneHandle = h);
        if (!Stored(_ballHitStoneHandle, ref _ballHitStone, "BallHitStone")) yield break;
        yield return LoadSet("BallHitWood", h => _ballHitWoodHandle = h);
        if (!Stored(_ballHitWoodHandle, ref _ballHitWood, "BallHitWood")) yield break;
        yield return LoadSet("BallOverPlank", h => _ballOverPlankHandle = h);
        if (!Stored(_ballOverPlankHandle, ref _ballOverPlank, "BallOverPlank")) yield break;
        yield return LoadSet("WaterAmbient", h => _waterAmbientHandle = h);
        if (!Stored(_waterAmbientHandle, ref _waterAmbient, "WaterAmbient")) yield break;
        yield return LoadSet("WaterSplash", h => _waterSplashHandle = h);
        if (!Stored(_waterSplashHandle, ref _waterSplash, "WaterSplash")) yield break;
        yield return LoadSet("PinHitSand", h => _pinHitSandHandle = h);
        if (!Stored(_pinHitSandHandle, ref _pinHitSand, "PinHitSand")) yield break;
        yield return LoadSet("PinHitStone", h => _pinHitStoneHandle = h);
        if (!Stored(_pinHitStoneHandle, ref _pinHitStone, "PinHitStone")) yield break;
        yield return LoadSet("SkeletonTeethKnock", h => _skeletonTeethKnockHandle = h);
        if (!Stored(_skeletonTeethKnockHandle, ref _skeletonTeethKnock, "SkeletonTeethKnock")) yield break;
        yield return LoadSet("MetalCupHit", h => _metalCupHitHandle = h);
        if (!Stored(_metalCupHitHandle, ref _metalCupHit, "MetalCupHit")) yield break;
        yield return LoadSet("CoinShuffle", h => _coinShuffleHandle = h);
        if (!Stored(_coinShuffleHandle, ref _coinShuffle, "CoinShuffle")) yield break;
        yield return LoadSet("SandDusting", h => _sandDustingHandle = h);
        if (!Stored(_sandDustingHandle, ref _sandDusting, "SandDusting")) yield break;
        yield return LoadSet("ParrotSquawk", h => _parrotSquawkHandle = h);
        if (!Stored(_parrotSquawkHandle, ref _parrotSquawk, "ParrotSquawk")) yield break;
        // From here on no step can end the routine early: single clips are not passed to Stored,
        // so they do not raise _groupFailed.
        yield return LoadClip("ballRollSand", c => _ballRollSand = c);
        yield return LoadClip("pirateCaveAmbience", c => _pirateCaveAmbience = c);
        yield return LoadClip("torchIgnition", c => _torchIgnition = c);
        yield return LoadClip("torchBurningLoop", c => _torchBurningLoop = c);
        // The parrot's lines go into the same fields as the standard ones, by position in the key
        // list, so code that plays an announcer line need not know the theme.
        yield return LoadAnnouncer(SoundCatalogue.ParrotAnnouncerKeys);
    }

    private void UnloadPirateClips()
    {
        // There is no hook before this unload, unlike the cosmic and candy ones, so whatever plays
        // these clips has to be stopped by the caller.
        _areAlleyClipsLoaded = false;
        UnloadSet(ref _ballHitSand, ref _ballHitSandHandle);
        UnloadSet(ref _ballHitStone, ref _ballHitStoneHandle);
        UnloadSet(ref _ballHitWood, ref _ballHitWoodHandle);
        UnloadSet(ref _ballOverPlank, ref _ballOverPlankHandle);
        UnloadSet(ref _waterAmbient, ref _waterAmbientHandle);
        UnloadSet(ref _waterSplash, ref _waterSplashHandle);
        UnloadSet(ref _pinHitSand, ref _pinHitSandHandle);
        UnloadSet(ref _pinHitStone, ref _pinHitStoneHandle);
        UnloadSet(ref _skeletonTeethKnock, ref _skeletonTeethKnockHandle);
        UnloadSet(ref _metalCupHit, ref _metalCupHitHandle);
        UnloadSet(ref _coinShuffle, ref _coinShuffleHandle);
        UnloadSet(ref _sandDusting, ref _sandDustingHandle);
        UnloadSet(ref _parrotSquawk, ref _parrotSquawkHandle);
        UnloadClip(ref _ballRollSand);
        UnloadClip(ref _pirateCaveAmbience);
        UnloadClip(ref _torchIgnition);
        UnloadClip(ref _torchBurningLoop);
        // Empties the shared announcer fields whichever key list filled them.
        UnloadAnnouncer();
    }
}
