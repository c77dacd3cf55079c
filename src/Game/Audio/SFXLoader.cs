/*
 * Keeps the game's sound clips in fields and fills or empties them a group at a time. Awake builds
 * the voices and Start begins the forever group; the other groups wait for a caller to run their
 * load routines and to call the matching unload methods. A single clip reaches its field through a
 * callback, while a set goes through a handle that Stored checks: a failure raises _groupFailed
 * and ends the group before its loaded flag is set. The load routines depend on a yielded routine
 * finishing before the next line runs.
 */
using System.Collections;

namespace Tenpin.Audio;

/// <summary>
/// Every clip the sound effects play, in fields, fetched from the asset store in fixed groups at the
/// scene changes: the forever group once at start-up, the front-end group while the front end is up,
/// the game group from a game load to the next front end, and the current alley's group. It also
/// owns the pool of voices and the listener's reverb, which the sound manager builds on.
/// </summary>
public partial class SFXLoader : AudioLoader
{
    /// <summary>
    /// Set at the end of LoadForeverClips and not cleared by any code here, as the forever group
    /// has no unload.
    /// </summary>
    private bool _areForeverClipsLoaded;
    /// <summary>
    /// Set once the last game set is stored and cleared first thing in UnloadGameClips. While it is
    /// set, LoadGameClips returns at once.
    /// </summary>
    private bool _areGameClipsLoaded;
    /// <summary>
    /// One flag serves all alleys: it tells that a theme's group is complete, not which theme.
    /// Every alley unload clears it, whatever theme is passed.
    /// </summary>
    private bool _areAlleyClipsLoaded;
    /// <summary>The voices every sound effect plays on; built once, never grown.</summary>
    protected AudioSource[] _audioSources = Array.Empty<AudioSource>();
    /// <summary>How many voices the pool holds; set before the pool is built.</summary>
    protected int _poolSize = 128;
    /// <summary>The listener's reverb; the alley's clips choose its preset.</summary>
    protected AudioReverbFilter? _reverbFilter;
    // a clip set of the group being loaded did not arrive: the group ends there, its flag clear
    private bool _groupFailed;

    // ---- forever group ----
    protected AudioClip? _loadingIdle, _menu_selectSmall, _menu_returnSmall, _menu_selectStandard, _menu_returnStandard,
        _menu_selectPlay, _coinCollect, _menuRollIn, _menuRollOut, _toggle0, _toggle1, _transitionIn, _transitionOut;

    // ---- front-end group ----
    protected AudioClip? _menu_selectShop, _menu_selectGear, _coinSpend, _locked, _unlock;

    // ---- game group ----
    protected AudioClip? _menu_pause, _ball_roll, _ball_rollGutter, _bumpersRaise, _bumpersLower, _calloutGutter, _calloutMiss,
        _gameOver_goldTally, _gameOver_highScoreTally, _gameOver_scoreTally, _pinIndicatorBoop, _rollIn, _ping, _shing, _shingOut,
        _spareTing, _strikeTing, _tingOut, _tong, _turkeyGobble, _turkeyGobbleGolden, _whoosh, _whooshGhost, _whooshHeavy,
        _whooshIn, _whooshInOut, _whooshOut;
    /// <summary>
    /// These arrive as arrays and stay null until Stored fills them. Their spelling differs from
    /// that of the handles: _ball_hitCushion goes with _ballHitCushionHandle, for example.
    /// </summary>
    protected AudioClip[]? _ballDrop, _ball_hitCushion, _ball_hitCushionGutter, _ball_enterGutter, _ball_pitGutter,
        _ball_pin_hit, _pin_hit, _pinHitLane, _pinHitSoft;
    /// <summary>
    /// Kept for the release, as UnloadSet takes an array and its handle together by reference. A
    /// set added here also needs its steps in LoadGameClips and in UnloadGameClips.
    /// </summary>
    private AssetListRequest<AudioClip>? _ballDropHandle, _ballHitCushionHandle, _ballHitCushionGutterHandle,
        _ballEnterGutterHandle, _ballPitGutterHandle, _ballPinHitHandle, _pinHitHandle, _pinHitLaneHandle, _pinHitSoftHandle;

    // ---- announcer (the standard lines, or the parrot's in the pirate cave) ----
    protected AudioClip? _announceGutter, _announceMiss, _announceSplit, _announceSpare, _announceStrike, _announceDouble,
        _announceTurkey, _announceClover, _announceHighFive, _announceSixPack, _announceLuckySeven, _announceOctopus,
        _announceGoldenTurkey, _announceDimeBag, _announceAcesHigh, _announceDirtyDozen, _announcePerfectGame;

    // ---- pin setter and sweeper ----
    protected AudioClip[]? _pinPlacement, _setterLower, _setterGrab, _setterRelease, _setterRaise,
        _sweeperLower, _sweeperSweep, _sweeperRaise, _sweeperHitPin;
    /// <summary>
    /// Requested on the standard and cosmic routes only. The candy and pirate loads leave these
    /// sets out, so code that plays them has to allow for null arrays.
    /// </summary>
    private AssetListRequest<AudioClip>? _pinPlacementHandle, _setterLowerHandle, _setterGrabHandle, _setterReleaseHandle,
        _setterRaiseHandle, _sweeperLowerHandle, _sweeperSweepHandle, _sweeperRaiseHandle, _sweeperHitPinHandle;

    /// <summary>
    /// Awake and Start only forward to virtual methods, so a derived class extends the set-up by
    /// overriding those. An override of OnLoaderCreated that omits the base call gets no voices.
    /// </summary>
    protected override void Awake() => OnLoaderCreated();

    /// <summary>
    /// The engine runs Start after Awake, so the voices exist before the first clip is requested.
    /// An override of OnLoaderStarted that omits the base call leaves the forever group unloaded.
    /// </summary>
    protected override void Start() => OnLoaderStarted();

    /// <summary>When the object is made: the pool of voices on this object, none playing.</summary>
    protected virtual void OnLoaderCreated()
    {
        FindLoader();
        // _poolSize is read here and in the loop, so a derived class has to change it before this
        // method runs; a later change does not resize the array. A size of 0 gives an empty pool,
        // and a negative one throws.
        _audioSources = new AudioSource[_poolSize];
        for (int i = 0; i < _poolSize; i++)
        {
            var voice = AddComponent<AudioSource>();
            // playOnAwake is cleared while the voice is disabled, so that enabling it again two
            // lines on cannot start playback.
            voice.enabled = false;
            voice.playOnAwake = false;
            voice.enabled = true;
            _audioSources[i] = voice;
        }
    }

    /// <summary>Before the first frame: the forever group starts loading.</summary>
    protected virtual void OnLoaderStarted() => StartCoroutine(LoadForeverClips(), nameof(LoadForeverClips));

    /// <summary>After an alley's clips are loaded.</summary>
    protected virtual void OnAlleyClipsLoaded() { }
    /// <summary>Before the cosmic alley's clips go.</summary>
    protected virtual void PreUnloadCosmicClips() { }
    /// <summary>Before the candy garden's clips go.</summary>
    protected virtual void PreUnloadCandyGardenClips() { }

    /// <summary>
    /// False before, during and after a load that stopped at a set, since only the last step of
    /// LoadGameClips sets the flag.
    /// </summary>
    public bool AreGameClipsLoaded() => _areGameClipsLoaded;
    /// <summary>
    /// A load routine that stops early looks to its caller just like one that finished, so this is
    /// how to tell the two apart after LoadAlleyClips.
    /// </summary>
    public bool AreAlleyClipsLoaded() => _areAlleyClipsLoaded;
    /// <summary>Whether the forever group has arrived.</summary>
    internal bool AreForeverClipsLoaded() => _areForeverClipsLoaded;

    /// <summary>Stores a set's clips from its handle; false (logged, the group ends) when the set did not load.</summary>
    private bool Stored(AssetListRequest<AudioClip>? handle, ref AudioClip[]? clips, string label)
    {
        // The handle comes in by value and stays in its field, where the unload finds it later.
        // Only the array is written, through ref.
        if (AssignAudioClips(handle, ref clips)) return true;
        // A helper cannot end the iterator that calls it, so a failure is told in two ways: the
        // false result lets the calling routine yield break, and the flag reaches the routines
        // further out, which get no return value from a nested one.
        _groupFailed = true;
        Log.Warn($"The clip set '{label}' did not load; the rest of its group stays unloaded.");
        return false;
    }

    // ---------------------------------------------------------------- forever

    public IEnumerator LoadForeverClips()
    {
        // Nothing is released first, unlike in the other groups, so this routine is meant to run
        // once; a second run would request each clip again over a filled field. OnLoaderStarted
        // makes that one call.
        yield return LoadClip("loadingIdle", c => _loadingIdle = c);
        yield return LoadClip("menu_selectSmall", c => _menu_selectSmall = c);
        yield return LoadClip("menu_returnSmall", c => _menu_returnSmall = c);
        yield return LoadClip("menu_selectStandard", c => _menu_selectStandard = c);
        yield return LoadClip("menu_returnStandard", c => _menu_returnStandard = c);
        yield return LoadClip("menu_selectPlay", c => _menu_selectPlay = c);
        yield return LoadClip("coinCollect", c => _coinCollect = c);
        yield return LoadClip("menuRollIn", c => _menuRollIn = c);
        yield return LoadClip("menuRollOut", c => _menuRollOut = c);
        yield return LoadClip("toggle0", c => _toggle0 = c);
        yield return LoadClip("toggle1", c => _toggle1 = c);
        yield return LoadClip("transitionIn", c => _transitionIn = c);
        yield return LoadClip("transitionOut", c => _transitionOut = c);
        // The routine has no early exit, so this is reached when the last of the thirteen requests
        // has ended.
        _areForeverClipsLoaded = true;
    }

    // ---------------------------------------------------------------- front end

    public IEnumerator LoadFEClips()
    {
        // a second load without a release in between would hold each clip twice
        UnloadFEClips();
        // This group has no loaded flag, so whoever needs these clips has to wait for the routine
        // to end. The fields fill one by one: while "locked" is loading, _unlock is still null.
        yield return LoadClip("menu_selectShop", c => _menu_selectShop = c);
        yield return LoadClip("menu_selectGear", c => _menu_selectGear = c);
        yield return LoadClip("coinSpend", c => _coinSpend = c);
        yield return LoadClip("locked", c => _locked = c);
        yield return LoadClip("unlock", c => _unlock = c);
    }

    /// <summary>
    /// LoadFEClips calls this even before its first load, with all five fields still null, so it
    /// relies on UnloadClip accepting an empty field.
    /// </summary>
    public void UnloadFEClips()
    {
        UnloadClip(ref _menu_selectShop);
        UnloadClip(ref _menu_selectGear);
        UnloadClip(ref _coinSpend);
        UnloadClip(ref _locked);
        UnloadClip(ref _unlock);
    }

    // ---------------------------------------------------------------- game

    public IEnumerator LoadGameClips()
    {
        // A complete group is kept, so a repeated call leaves clips that may be playing untouched.
        // After a failed load the flag is clear, and the whole group is requested again, not just
        // the sets that were missing.
        if (_areGameClipsLoaded) yield break;
        // what a load that stopped half-way holds goes back first, so nothing is held twice
        UnloadGameClips();
        // Clears a failure left by an earlier load of this group or of an alley. This routine
        // itself stops on the result of Stored and does not read the flag.
        _groupFailed = false;
        // The 27 single clips come before the nine sets. When a set fails, they are therefore
        // already in their fields although AreGameClipsLoaded() stays false, and they stay there
        // until the next load or unload of the group.
        yield return LoadClip("menu_pause", c => _menu_pause = c);
        yield return LoadClip("ball_roll", c => _ball_roll = c);
        yield return LoadClip("ball_rollGutter", c => _ball_rollGutter = c);
        yield return LoadClip("bumpersRaise", c => _bumpersRaise = c);
        yield return LoadClip("bumpersLower", c => _bumpersLower = c);
        yield return LoadClip("calloutGutter", c => _calloutGutter = c);
        yield return LoadClip("calloutMiss", c => _calloutMiss = c);
        yield return LoadClip("gameOver_goldTally", c => _gameOver_goldTally = c);
        yield return LoadClip("gameOver_highScoreTally", c => _gameOver_highScoreTally = c);
        yield return LoadClip("gameOver_scoreTally", c => _gameOver_scoreTally = c);
        // The key starts with a capital here, unlike the other single clips' keys. The string is
        // what LoadClip is given, so a renamed field does not call for a changed key.
        yield return LoadClip("PinIndicatorBoop", c => _pinIndicatorBoop = c);
        yield return LoadClip("rollIn", c => _rollIn = c);
        yield return LoadClip("ping", c => _ping = c);
        yield return LoadClip("shing", c => _shing = c);
        yield return LoadClip("shingOut", c => _shingOut = c);
        yield return LoadClip("spareTing", c => _spareTing = c);
        yield return LoadClip("strikeTing", c => _strikeTing = c);
        yield return LoadClip("tingOut", c => _tingOut = c);
        yield return LoadClip("tong", c => _tong = c);
        yield return LoadClip("turkeyGobble", c => _turkeyGobble = c);
        yield return LoadClip("turkeyGobbleGolden", c => _turkeyGobbleGolden = c);
        yield return LoadClip("whoosh", c => _whoosh = c);
        yield return LoadClip("whooshGhost", c => _whooshGhost = c);
        yield return LoadClip("whooshHeavy", c => _whooshHeavy = c);
        yield return LoadClip("whooshIn", c => _whooshIn = c);
        yield return LoadClip("whooshInOut", c => _whooshInOut = c);
        yield return LoadClip("whooshOut", c => _whooshOut = c);
        // LoadSet delivers a handle, not the clips; Stored then turns it into the array. The two
        // steps cannot be swapped, because the handle field is read when Stored is called and
        // would still have its old value.
        yield return LoadSet("BallDrop", h => _ballDropHandle = h);
        if (!Stored(_ballDropHandle, ref _ballDrop, "BallDrop")) yield break;
        yield return LoadSet("BallHitCushion", h => _ballHitCushionHandle = h);
        if (!Stored(_ballHitCushionHandle, ref _ball_hitCushion, "BallHitCushion")) yield break;
        yield return LoadSet("BallHitCushionGutter", h => _ballHitCushionGutterHandle = h);
        if (!Stored(_ballHitCushionGutterHandle, ref _ball_hitCushionGutter, "BallHitCushionGutter")) yield break;
        yield return LoadSet("BallEnterGutter", h => _ballEnterGutterHandle = h);
        if (!Stored(_ballEnterGutterHandle, ref _ball_enterGutter, "BallEnterGutter")) yield break;
        yield return LoadSet("BallPitGutter", h => _ballPitGutterHandle = h);
        if (!Stored(_ballPitGutterHandle, ref _ball_pitGutter, "BallPitGutter")) yield break;
        yield return LoadSet("BallPinHit", h => _ballPinHitHandle = h);
        if (!Stored(_ballPinHitHandle, ref _ball_pin_hit, "BallPinHit")) yield break;
        yield return LoadSet("PinHit", h => _pinHitHandle = h);
        // For example, if PinHit does not arrive, the six sets before it and all single clips are
        // held, PinHitLane and PinHitSoft are never requested, and the flag below is not reached.
        if (!Stored(_pinHitHandle, ref _pin_hit, "PinHit")) yield break;
        yield return LoadSet("PinHitLane", h => _pinHitLaneHandle = h);
        if (!Stored(_pinHitLaneHandle, ref _pinHitLane, "PinHitLane")) yield break;
        yield return LoadSet("PinHitSoft", h => _pinHitSoftHandle = h);
        if (!Stored(_pinHitSoftHandle, ref _pinHitSoft, "PinHitSoft")) yield break;
        // Has to stay the last step: set any earlier, it would make a repeated call return at once
        // with part of the group missing.
        _areGameClipsLoaded = true;
    }

    public void UnloadGameClips()
    {
        // Cleared first, so the group no longer counts as loaded once its fields start to empty,
        // and the next LoadGameClips does not return early.
        _areGameClipsLoaded = false;
        // This also runs on a group that stopped half-way or was never loaded, so each call below
        // has to cope with an array and a handle that were not filled.
        UnloadSet(ref _ballDrop, ref _ballDropHandle);
        UnloadSet(ref _ball_hitCushion, ref _ballHitCushionHandle);
        UnloadSet(ref _ball_hitCushionGutter, ref _ballHitCushionGutterHandle);
        UnloadSet(ref _ball_enterGutter, ref _ballEnterGutterHandle);
        UnloadSet(ref _ball_pitGutter, ref _ballPitGutterHandle);
        UnloadSet(ref _ball_pin_hit, ref _ballPinHitHandle);
        UnloadSet(ref _pin_hit, ref _pinHitHandle);
        UnloadSet(ref _pinHitLane, ref _pinHitLaneHandle);
        UnloadSet(ref _pinHitSoft, ref _pinHitSoftHandle);
        // One line for each single clip that LoadGameClips requests. UnloadClip works by ref on
        // one field and nothing loops over the fields, so a clip added there but not here would
        // stay held.
        UnloadClip(ref _menu_pause);
        UnloadClip(ref _ball_roll);
        UnloadClip(ref _ball_rollGutter);
        UnloadClip(ref _bumpersRaise);
        UnloadClip(ref _bumpersLower);
        UnloadClip(ref _calloutGutter);
        UnloadClip(ref _calloutMiss);
        UnloadClip(ref _gameOver_goldTally);
        UnloadClip(ref _gameOver_highScoreTally);
        UnloadClip(ref _gameOver_scoreTally);
        UnloadClip(ref _pinIndicatorBoop);
        UnloadClip(ref _rollIn);
        UnloadClip(ref _ping);
        UnloadClip(ref _shing);
        UnloadClip(ref _shingOut);
        UnloadClip(ref _spareTing);
        UnloadClip(ref _strikeTing);
        UnloadClip(ref _tingOut);
        UnloadClip(ref _tong);
        UnloadClip(ref _turkeyGobble);
        UnloadClip(ref _turkeyGobbleGolden);
        UnloadClip(ref _whoosh);
        UnloadClip(ref _whooshGhost);
        UnloadClip(ref _whooshHeavy);
        UnloadClip(ref _whooshIn);
        UnloadClip(ref _whooshInOut);
        UnloadClip(ref _whooshOut);
    }

    // ---------------------------------------------------------------- announcer

    private IEnumerator LoadStandardAnnouncerClips() => LoadAnnouncer(SoundCatalogue.StandardAnnouncerKeys);

    /// <summary>The 17 lines into the announcer's fields, in the callouts' order.</summary>
    private IEnumerator LoadAnnouncer(IReadOnlyList<string> keys)
    {
        // The position of a key decides its field, so both key lists must follow the order of
        // SetAnnouncerLine. A shorter list leaves the remaining fields as they are.
        for (int i = 0; i < keys.Count; i++)
        {
            int line = i;
            yield return LoadClip(keys[i], c => SetAnnouncerLine(line, c));
        }
    }

    private void SetAnnouncerLine(int line, AudioClip clip)
    {
        // There is no default case, so an index of 17 or more stores nothing; a key list must not
        // be longer than the 17 cases here. Changing the order of the cases means changing both
        // key lists too.
        switch (line)
        {
            case 0: _announceGutter = clip; break;
            case 1: _announceMiss = clip; break;
            case 2: _announceSplit = clip; break;
            case 3: _announceSpare = clip; break;
            case 4: _announceStrike = clip; break;
            case 5: _announceDouble = clip; break;
            case 6: _announceTurkey = clip; break;
            case 7: _announceClover = clip; break;
            case 8: _announceHighFive = clip; break;
            case 9: _announceSixPack = clip; break;
            case 10: _announceLuckySeven = clip; break;
            case 11: _announceOctopus = clip; break;
            case 12: _announceGoldenTurkey = clip; break;
            case 13: _announceDimeBag = clip; break;
            case 14: _announceAcesHigh = clip; break;
            case 15: _announceDirtyDozen = clip; break;
            case 16: _announcePerfectGame = clip; break;
        }
    }

    /// <summary>Gives back the 17 announcer lines, whichever lines fill them.</summary>
    public void UnloadAnnouncer()
    {
        // Public, so the lines can be dropped apart from the rest of the alley. It does not touch
        // _areAlleyClipsLoaded; the alley unloads that call it clear the flag themselves. Since
        // the fields are shared, it must not run while another alley's lines are in use.
        UnloadClip(ref _announceGutter);
        UnloadClip(ref _announceMiss);
        UnloadClip(ref _announceSplit);
        UnloadClip(ref _announceSpare);
        UnloadClip(ref _announceStrike);
        UnloadClip(ref _announceDouble);
        UnloadClip(ref _announceTurkey);
        UnloadClip(ref _announceClover);
        UnloadClip(ref _announceHighFive);
        UnloadClip(ref _announceSixPack);
        UnloadClip(ref _announceLuckySeven);
        UnloadClip(ref _announceOctopus);
        UnloadClip(ref _announceGoldenTurkey);
        UnloadClip(ref _announceDimeBag);
        UnloadClip(ref _announceAcesHigh);
        UnloadClip(ref _announceDirtyDozen);
        UnloadClip(ref _announcePerfectGame);
    }

    // ---------------------------------------------------------------- pin setter and sweeper

    /// <summary>Starts synthesizing the pin setter's and sweeper's sets, which the alleys' groups load, on worker threads.</summary>
    public static void MakeMachineSetsAhead()
    {
        // The sets are picked by label prefix, compared exactly and with regard to case:
        // "PinsSetter_Grab" passes, "PinHitLane" does not. A new machine set therefore needs one
        // of the two prefixes to be made ahead. The method is static, so it needs no loader
        // object.
        foreach (var (label, _) in SoundCatalogue.SetLabels)
            if (label.StartsWith("PinsSetter_", StringComparison.Ordinal) || label.StartsWith("PinsSweeper_", StringComparison.Ordinal)) MakeAhead(label);
    }

    private IEnumerator LoadPinsSetterSweeperClips()
    {
        // Labels carry the full prefix while the fields drop it: "PinsSetter_Lower" fills
        // _setterLower and "PinsSweeper_Lower" fills _sweeperLower. LoadStandardClips runs this
        // routine and, by way of it, so does the cosmic alley.
        yield return LoadSet("PinsSetter_PinPlacement", h => _pinPlacementHandle = h);
        if (!Stored(_pinPlacementHandle, ref _pinPlacement, "PinsSetter_PinPlacement")) yield break;
        yield return LoadSet("PinsSetter_Lower", h => _setterLowerHandle = h);
        if (!Stored(_setterLowerHandle, ref _setterLower, "PinsSetter_Lower")) yield break;
        yield return LoadSet("PinsSetter_Grab", h => _setterGrabHandle = h);
        if (!Stored(_setterGrabHandle, ref _setterGrab, "PinsSetter_Grab")) yield break;
        yield return LoadSet("PinsSetter_Release", h => _setterReleaseHandle = h);
        if (!Stored(_setterReleaseHandle, ref _setterRelease, "PinsSetter_Release")) yield break;
        yield return LoadSet("PinsSetter_Raise", h => _setterRaiseHandle = h);
        // A failure here leaves the setter's four earlier sets held and the sweeper's four
        // unrequested; LoadStandardClips then sees the flag and stops as well.
        if (!Stored(_setterRaiseHandle, ref _setterRaise, "PinsSetter_Raise")) yield break;
        yield return LoadSet("PinsSweeper_Lower", h => _sweeperLowerHandle = h);
        if (!Stored(_sweeperLowerHandle, ref _sweeperLower, "PinsSweeper_Lower")) yield break;
        yield return LoadSet("PinsSweeper_Sweep", h => _sweeperSweepHandle = h);
        if (!Stored(_sweeperSweepHandle, ref _sweeperSweep, "PinsSweeper_Sweep")) yield break;
        yield return LoadSet("PinsSweeper_Raise", h => _sweeperRaiseHandle = h);
        if (!Stored(_sweeperRaiseHandle, ref _sweeperRaise, "PinsSweeper_Raise")) yield break;
        yield return LoadSet("PinsSweeper_HitPin", h => _sweeperHitPinHandle = h);
        // The result is not needed, as no step follows that would have to be skipped. A failure
        // still raises _groupFailed, which LoadStandardClips reads next.
        Stored(_sweeperHitPinHandle, ref _sweeperHitPin, "PinsSweeper_HitPin");
    }

    private void UnloadPinsSetterSweeperClips()
    {
        // Releases all nine sets whether or not the load got that far. UnloadStandardClips calls
        // this at the start of every standard load too, when the fields may still be null, and
        // clears the alley flag beforehand.
        UnloadSet(ref _pinPlacement, ref _pinPlacementHandle);
        UnloadSet(ref _setterLower, ref _setterLowerHandle);
        UnloadSet(ref _setterGrab, ref _setterGrabHandle);
        UnloadSet(ref _setterRelease, ref _setterReleaseHandle);
        UnloadSet(ref _setterRaise, ref _setterRaiseHandle);
        UnloadSet(ref _sweeperLower, ref _sweeperLowerHandle);
        UnloadSet(ref _sweeperSweep, ref _sweeperSweepHandle);
        UnloadSet(ref _sweeperRaise, ref _sweeperRaiseHandle);
        UnloadSet(ref _sweeperHitPin, ref _sweeperHitPinHandle);
    }
}
