/*
 * Checks how groups of sound clips are loaded and released by reading reference counts from the
 * asset store. Nearly all tests build a SoundRig, some registering a broken clip or pointing it at
 * a damaged data folder, then run a load coroutine to its end and read counts, flags, voices and
 * log lines. The key tables state the expected members, and Refs turns either a single key or a
 * set label into one number, with Members spelling out the clips of a set. The last test uses a
 * whole lane instead and reaches the managers through their static instances, so the fixture has
 * to be built before they are read.
 */
namespace Tenpin.Tests;

/// <summary>
/// The clip groups on the real asset store: what each group fetches, in what order, how many references
/// it holds and gives back, and what a member that does not load does to its group.
/// </summary>
public class SoundLoaderTests
{
    /// <summary>
    /// The order counts here: the fetch-order test compares it item by item with what the load did,
    /// singles first and then GameSets. A new clip has to go in at the place where the load fetches
    /// it.
    /// </summary>
    private static readonly string[] GameSingles =
    {
        "menu_pause", "ball_roll", "ball_rollGutter", "bumpersRaise", "bumpersLower", "calloutGutter", "calloutMiss",
        "gameOver_goldTally", "gameOver_highScoreTally", "gameOver_scoreTally", "PinIndicatorBoop", "rollIn", "ping", "shing",
        "shingOut", "spareTing", "strikeTing", "tingOut", "tong", "turkeyGobble", "turkeyGobbleGolden", "whoosh", "whooshGhost",
        "whooshHeavy", "whooshIn", "whooshInOut", "whooshOut",
    };

    /// <summary>
    /// Order matters here too. The failing-set test breaks PinHitLane and takes the seven labels
    /// before it as held and PinHitSoft after it as not fetched.
    /// </summary>
    private static readonly string[] GameSets =
        { "BallDrop", "BallHitCushion", "BallHitCushionGutter", "BallEnterGutter", "BallPitGutter", "BallPinHit", "PinHit", "PinHitLane", "PinHitSoft" };

    /// <summary>
    /// Themes picks entries 0, 3 and 8 by index, so reordering this table changes which sets those
    /// rows check.
    /// </summary>
    private static readonly string[] SetterSets =
    {
        "PinsSetter_PinPlacement", "PinsSetter_Lower", "PinsSetter_Grab", "PinsSetter_Release", "PinsSetter_Raise",
        "PinsSweeper_Lower", "PinsSweeper_Sweep", "PinsSweeper_Raise", "PinsSweeper_HitPin",
    };

    private static readonly string[] CosmicSets = { "Cosmic_LaserStrip", "Cosmic_Shimmer" };
    private static readonly string[] CandySets = { "ChocolateSplashBall", "ChocolateSplashPin", "BallHitFountain", "PinHitFountain", "GummyJump", "KickbackCoin" };
    private static readonly string[] PirateSets =
    {
        "BallHitSand", "BallHitStone", "BallHitWood", "BallOverPlank", "WaterAmbient", "WaterSplash", "PinHitSand", "PinHitStone",
        "SkeletonTeethKnock", "MetalCupHit", "CoinShuffle", "SandDusting", "ParrotSquawk",
    };
    private static readonly string[] PirateSingles = { "ballRollSand", "pirateCaveAmbience", "torchIgnition", "torchBurningLoop" };

    /// <summary>The keys a label's clips are stored under.</summary>
    private static IEnumerable<string> Members(string label)
    {
        // Effect sets carry their own clip count, while a music label gets TracksPerTheme. Single
        // throws on a label that is unknown or listed twice, so a misspelt name in the tables
        // above stops the test instead of passing as an empty set.
        int count = SoundCatalogue.SetLabels.Concat(SoundCatalogue.MusicLabels.Select(l => (l, SoundCatalogue.TracksPerTheme)))
            .Single(s => s.Item1 == label).Item2;
        return Enumerable.Range(0, count).Select(i => SoundCatalogue.MemberKey(label, i));
    }

    /// <summary>References held on a single clip, or on every clip of a set (all alike, or -1 when they differ).</summary>
    private static int Refs(SoundRig rig, string keyOrLabel)
    {
        // A single clip's key is itself in the store, but a set's label is not; only its numbered
        // members are. That difference decides which way the name is read.
        if (rig.Assets.HasAddressable(keyOrLabel)) return rig.Assets.GetRefCount(keyOrLabel);
        // Equal counts collapse to one value. A set with two of three clips loaded gives {1, 0}
        // and so -1, which matches neither the 0 nor the 1 the tests ask for, so a half-loaded or
        // half-released set fails both checks.
        var counts = Members(keyOrLabel).Select(rig.Assets.GetRefCount).Distinct().ToList();
        return counts.Count == 1 ? counts[0] : -1;
    }

    /// <summary>
    /// The lines logged on this thread while <paramref name="during"/> runs: the log is one for the process and
    /// other tests' games write to it at the same time (a game without the spoken lines names the same files).
    /// </summary>
    private static List<string> Logged(Action during)
    {
        var lines = new List<string>();
        int thread = System.Environment.CurrentManagedThreadId;
        void Note(string level, string message)
        {
            // Only lines written on the calling thread are kept, so the action has to do its work
            // there; a message logged from a worker thread would be missed.
            if (System.Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(message);
        }
        Log.Written += Note;
        // The handler comes off even when the action throws. Log.Written outlives the test, and a
        // handler left on it would go on collecting lines from later tests.
        try { during(); }
        finally { Log.Written -= Note; }
        return lines;
    }

    /// <summary>
    /// Steps the load by hand and notes each member when its count reaches 1. There are 27 singles
    /// and 9 sets, so 36 entries have to appear in table order.
    /// </summary>
    [Fact]
    public void AGroupFetchesItsMembersOneAtATimeInTableOrderAndSetsItsFlagAfterTheLast()
    {
        using var rig = new SoundRig();
        var order = GameSingles.Concat(GameSets).ToList();
        var seen = new List<string>();
        var routine = rig.Sfx.StartCoroutine(rig.Sfx.LoadGameClips());
        int guard = 0;
        while (!routine.IsDone)
        {
            Assert.True(rig.Assets.PendingCount <= 1, $"{rig.Assets.PendingCount} loads in flight at once");
            // the flag is not set while a member is still to come
            Assert.Equal(seen.Count == order.Count, rig.Sfx.AreGameClipsLoaded());
            rig.Step(1);
            // A set joins the list only once all its clips hold a reference, because Refs gives -1
            // until then. Two members finishing in the same step would be added in table order
            // whatever their real order, which is why the check for at most one pending load is
            // needed as well.
            foreach (var m in order.Where(m => !seen.Contains(m) && Refs(rig, m) == 1)) seen.Add(m);
            // A load that stalls fails here after 500 steps instead of hanging the test run.
            Assert.True(++guard < 500);
        }
        Assert.Equal(order, seen);
        Assert.True(rig.Sfx.AreGameClipsLoaded());
        // the first lines of the table are the key of a single clip, spelt as the store spells it
        Assert.Equal(1, rig.Assets.GetRefCount("PinIndicatorBoop"));
    }

    [Fact]
    public void AReleaseGivesBackOneReferencePerMemberAndASecondGivesNothing()
    {
        using var rig = new SoundRig();
        rig.Run(rig.Sfx.LoadGameClips());
        var all = GameSingles.Concat(GameSets).ToList();
        Assert.All(all, m => Assert.Equal(1, Refs(rig, m)));

        // play again: the group is there, nothing is fetched
        var again = rig.Sfx.StartCoroutine(rig.Sfx.LoadGameClips());
        // No frame has been stepped since the coroutine was started, so being done already means
        // it ended without waiting for anything.
        Assert.True(again.IsDone);
        Assert.Equal(0, rig.Assets.PendingCount);
        Assert.All(all, m => Assert.Equal(1, Refs(rig, m)));

        rig.Sfx.UnloadGameClips();
        Assert.False(rig.Sfx.AreGameClipsLoaded());
        Assert.All(all, m => Assert.Equal(0, Refs(rig, m)));
        // Set labels are filtered out because IsLoaded is asked about store keys, and a label is
        // not one.
        Assert.All(all.Where(rig.Assets.HasAddressable), m => Assert.False(rig.Assets.IsLoaded(m)));
        rig.Sfx.UnloadGameClips();
        Assert.All(all, m => Assert.Equal(0, Refs(rig, m)));

        // the front end's five, the same way; a release of a group never loaded is harmless
        rig.Sfx.UnloadFEClips();
        rig.Run(rig.Sfx.LoadFEClips());
        rig.Run(rig.Sfx.LoadFEClips());
        string[] fe = { "menu_selectShop", "menu_selectGear", "coinSpend", "locked", "unlock" };
        Assert.All(fe, k => Assert.Equal(1, rig.Assets.GetRefCount(k)));
        rig.Sfx.UnloadFEClips();
        Assert.All(fe, k => Assert.Equal(0, rig.Assets.GetRefCount(k)));
    }

    /// <summary>
    /// A broken single is left out and its group still counts as loaded. The next test shows the
    /// opposite for a set.
    /// </summary>
    [Fact]
    public void ASingleThatCannotBeMadeFailsAloneAndPlayingItIsSilenceWithAWarning()
    {
        // The broken clip is registered before the catalogue adds its own, and the test relies on
        // that earlier entry being the one that loads.
        using var rig = new SoundRig(beforeCatalogue: a => SoundCatalogue.AddClip(a, "shing", () => throw new InvalidOperationException("broken")));
        var lines = Logged(() => rig.Run(rig.Sfx.LoadGameClips()));
        Assert.Single(lines, l => l.Contains("'shing'") && l.Contains("broken"));
        Assert.True(rig.Sfx.AreGameClipsLoaded());
        Assert.Equal(0, rig.Assets.GetRefCount("shing"));
        Assert.All(GameSingles.Where(k => k != "shing").Concat(GameSets), m => Assert.Equal(1, Refs(rig, m)));
        var played = Logged(rig.Sfx.Shing);
        Assert.Contains(played, l => l.StartsWith(Constants.Warning_NullAudioClip + " : ") && l.Contains("Shing"));
        // The whole pool is searched, since a failed play must not leave a voice running under any
        // index.
        Assert.All(Enumerable.Range(0, rig.Sfx.GetPoolSize()), i => Assert.False(rig.Sfx.GetVoice(i)!.isPlaying));
    }

    /// <summary>
    /// One clip that comes back null spoils its whole set, and the load stops there with the flag
    /// clear, although 27 singles and 7 sets are already held.
    /// </summary>
    [Fact]
    public void ASetThatDoesNotLoadEndsItsGroupWithTheFlagClearAndAReloadHoldsNothingTwice()
    {
        using var rig = new SoundRig(beforeCatalogue: a => SoundCatalogue.AddClip(a, SoundCatalogue.MemberKey("PinHitLane", 2), () => null, "PinHitLane"));
        rig.Run(rig.Sfx.LoadGameClips());
        Assert.False(rig.Sfx.AreGameClipsLoaded());
        // the members before it are held, the one after it was never fetched
        Assert.All(GameSingles.Concat(GameSets.TakeWhile(s => s != "PinHitLane")), m => Assert.Equal(1, Refs(rig, m)));
        Assert.Equal(0, Refs(rig, "PinHitSoft"));
        // Clip 0 is sound and comes before the broken clip 2, yet it must hold nothing: a set is
        // kept whole or not at all.
        Assert.Equal(0, rig.Assets.GetRefCount(SoundCatalogue.MemberKey("PinHitLane", 0)));

        // a second try lets go of what the first held before it fetches again
        rig.Run(rig.Sfx.LoadGameClips());
        Assert.All(GameSingles.Concat(GameSets.TakeWhile(s => s != "PinHitLane")), m => Assert.Equal(1, Refs(rig, m)));
        // The flag is clear at this point, yet the 34 held members must still be released. An
        // unload that returned early on a clear flag would leak them.
        rig.Sfx.UnloadGameClips();
        Assert.All(GameSingles.Concat(GameSets), m => Assert.Equal(0, Refs(rig, m)));
    }

    /// <summary>
    /// The second of the theme's tracks is null, so the load ends without a theme, and asking for
    /// music then has to stay silent instead of playing the track that did load.
    /// </summary>
    [Fact]
    public void AFailedMusicLabelEndsItsLoadWithNoThemeAndALaterLoadWorks()
    {
        using var rig = new SoundRig(beforeCatalogue: a => SoundCatalogue.AddClip(a, SoundCatalogue.MemberKey("MusicCandy", 1), () => null, "MusicCandy"));
        var load = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(Environment.THEME.CANDY));
        Assert.True(rig.Host.RunUntil(() => load.IsDone, 10));
        Assert.Equal(Environment.THEME.NONE, rig.Music.GetLoadedMusicTheme());
        rig.Music.PlayOrFadeToNewTheme();
        rig.Step(3);
        Assert.False(rig.Music.GetMusicSource().isPlaying);
        var other = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(Environment.THEME.PIRATE));
        Assert.True(rig.Host.RunUntil(() => other.IsDone, 10));
        Assert.Equal(Environment.THEME.PIRATE, rig.Music.GetLoadedMusicTheme());
        // PlayOrFadeToNewTheme is not called again after the pirate load; the music has to be
        // running within two steps without it, starting from track 0.
        rig.Step(2);
        Assert.True(rig.Music.GetMusicSource().isPlaying);
        Assert.Equal(SoundCatalogue.MemberKey("MusicPirate", 0), rig.Music.GetMusicSource().clip!.name);
    }

    /// <summary>
    /// Each row gives a theme value, the reverb it sets, names that must hold one reference and
    /// names that must hold none. The lists mix single keys and set labels, which Refs accepts
    /// alike, and some are samples, so a clip missing from both is simply not checked in that row.
    /// The theme is an int so that 42 can be cast to a value the enum does not define.
    /// </summary>
    public static TheoryData<int, AudioReverbPreset, string[], string[]> Themes() => new()
    {
        { (int)Environment.THEME.STANDARD, AudioReverbPreset.Room, new[] { "laneOilMachine", SetterSets[0], SoundCatalogue.StandardAnnouncerKeys[4] }, CosmicSets.Concat(CandySets).Concat(PirateSets).ToArray() },
        { (int)Environment.THEME.STANDARD_CHAMPIONS, AudioReverbPreset.Room, new[] { "laneOilMachine", SetterSets[8], SoundCatalogue.StandardAnnouncerKeys[16] }, CosmicSets.Concat(PirateSets).ToArray() },
        { (int)Environment.THEME.STANDARD_COSMIC, AudioReverbPreset.Room, CosmicSets.Append("cosmicLaneDividerLoop").Append("laneOilMachine").Concat(SetterSets).ToArray(), CandySets.Concat(PirateSets).ToArray() },
        { (int)Environment.THEME.CANDY, AudioReverbPreset.Forest, CandySets.Append("chocolateFountainLoop").Append(SoundCatalogue.StandardAnnouncerKeys[0]).ToArray(), SetterSets.Append("laneOilMachine").Concat(PirateSets).ToArray() },
        { (int)Environment.THEME.PIRATE, AudioReverbPreset.Cave, PirateSets.Concat(PirateSingles).Concat(SoundCatalogue.ParrotAnnouncerKeys).ToArray(), SetterSets.Append("laneOilMachine").Concat(SoundCatalogue.StandardAnnouncerKeys).ToArray() },
        // a value outside the five themes is a standard alley in a room
        { 42, AudioReverbPreset.Room, new[] { "laneOilMachine", SetterSets[3] }, PirateSets.Concat(CandySets).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachThemeLoadsItsGroupAndReverbAndItsReleaseGivesEachMemberBackOnce(int themeValue, AudioReverbPreset preset, string[] held, string[] notHeld)
    {
        var theme = (Environment.THEME)themeValue;
        using var rig = new SoundRig();
        rig.Loader.currentTheme = theme;
        GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
        // Starting from Off makes sure the preset checked below was set by this load and was not
        // there before it.
        rig.Sfx.GetReverbFilter()!.reverbPreset = AudioReverbPreset.Off;
        rig.Run(rig.Sfx.LoadAlleyClips(theme));
        Assert.True(rig.Sfx.AreAlleyClipsLoaded());
        Assert.Equal(preset, rig.Sfx.GetReverbFilter()!.reverbPreset);
        Assert.All(held, m => Assert.Equal(1, Refs(rig, m)));
        Assert.All(notHeld, m => Assert.Equal(0, Refs(rig, m)));

        rig.Sfx.UnloadAlleyClips(theme);
        Assert.False(rig.Sfx.AreAlleyClipsLoaded());
        Assert.All(held, m => Assert.Equal(0, Refs(rig, m)));
        // the reverb stays until the next alley's clips
        Assert.Equal(preset, rig.Sfx.GetReverbFilter()!.reverbPreset);
        rig.Sfx.UnloadAlleyClips(theme);
        Assert.All(held, m => Assert.Equal(0, Refs(rig, m)));
    }

    /// <summary>
    /// The pirate alley swaps the standard announcer for the parrot, so the swap has to be undone
    /// when another alley loads. The loader's theme is changed before each load, together with the
    /// theme passed in.
    /// </summary>
    [Fact]
    public void AfterThePirateCaveTheNextAlleyHasTheStandardLinesAgain()
    {
        using var rig = new SoundRig();
        rig.Loader.currentTheme = Environment.THEME.PIRATE;
        rig.Run(rig.Sfx.LoadAlleyClips(Environment.THEME.PIRATE));
        rig.Sfx.UnloadAlleyClips(Environment.THEME.PIRATE);
        Assert.All(SoundCatalogue.ParrotAnnouncerKeys, k => Assert.Equal(0, rig.Assets.GetRefCount(k)));
        rig.Loader.currentTheme = Environment.THEME.CANDY;
        rig.Run(rig.Sfx.LoadAlleyClips(Environment.THEME.CANDY));
        Assert.All(SoundCatalogue.StandardAnnouncerKeys, k => Assert.Equal(1, rig.Assets.GetRefCount(k)));
        rig.Sfx.AnnounceStrike();
        // A callout sounds half a second after it is asked for, so 0.6 seconds is just enough for
        // its clip to be on a voice.
        rig.Host.Run(0.6);
        Assert.Contains(Enumerable.Range(0, 128), i => rig.Sfx.GetVoice(i)!.clip?.name == SoundCatalogue.StandardAnnouncerKeys[4]);
    }

    /// <summary>
    /// Works on a temporary copy of the shipped voice files, so that one can be deleted and one
    /// damaged without touching the files other tests read.
    /// </summary>
    [Fact]
    public void AMissingOrCorruptSpokenLineFailsOnlyItsOwnKeyWithOneLineNamingTheFile()
    {
        var data = Directory.CreateTempSubdirectory("tenpin-voice-");
        try
        {
            var voice = Path.Combine(data.FullName, "Audio", "Voice");
            Directory.CreateDirectory(voice);
            var shipped = Path.Combine(AppContext.BaseDirectory, "GameData", "Audio", "Voice");
            foreach (var key in SoundCatalogue.StandardAnnouncerKeys)
                File.Copy(Path.Combine(shipped, key + ".wav"), Path.Combine(voice, key + ".wav"));
            // Entry 4 is the line AnnounceStrike speaks, which is why it is the one removed: the
            // callout further down then runs into the gap.
            string missing = SoundCatalogue.StandardAnnouncerKeys[4], corrupt = SoundCatalogue.StandardAnnouncerKeys[3];
            File.Delete(Path.Combine(voice, missing + ".wav"));
            // Sixteen bytes: a RIFF tag, a zero length, the WAVE tag and four stray bytes. The
            // opening tags are right, so the reader gets past them, but four bytes cannot hold the
            // eight-byte header of a chunk, and the logged error has to speak of a chunk.
            File.WriteAllBytes(Path.Combine(voice, corrupt + ".wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());

            // Declared inside the try, the rig is disposed before the finally block deletes the
            // folder it reads from.
            using var rig = new SoundRig(gameData: data.FullName);
            var lines = Logged(() => rig.Run(rig.Sfx.LoadAlleyClips(Environment.THEME.STANDARD)));
            Assert.True(rig.Sfx.AreAlleyClipsLoaded());
            Assert.Single(lines, l => l.Contains(missing + ".wav") && l.Contains("not found"));
            Assert.Single(lines, l => l.Contains(corrupt + ".wav") && l.Contains("chunk"));
            Assert.Equal(0, rig.Assets.GetRefCount(missing));
            Assert.Equal(0, rig.Assets.GetRefCount(corrupt));
            Assert.All(SoundCatalogue.StandardAnnouncerKeys.Except(new[] { missing, corrupt }), k => Assert.Equal(1, rig.Assets.GetRefCount(k)));

            // the callout asks for the missing line: half a second later a warning, and silence
            var played = Logged(() => { rig.Sfx.AnnounceStrike(); rig.Host.Run(0.6); });
            Assert.Contains(played, l => l.StartsWith(Constants.Warning_NullAudioClip));
            // The split callout uses entry 2, an intact file, and shows that the two bad lines did
            // not silence the announcer as a whole.
            rig.Sfx.AnnounceSplit();
            rig.Host.Run(0.6);
            Assert.Contains(Enumerable.Range(0, 128), i => rig.Sfx.GetVoice(i)!.clip?.name == SoundCatalogue.StandardAnnouncerKeys[2]);
        }
        finally { data.Delete(true); }
    }

    /// <summary>
    /// Goes through the real game load and then a replay of it, where a second fetch without a
    /// release would show as a count of 2.
    /// </summary>
    [Fact]
    public void TheGameLoadFetchesTheGameAndAlleyGroupsAndTheMusicAndTheLaneSoundsOnlyOnce()
    {
        using var lane = new LaneFixture(1, 3);
        var sfx = SFXManager.instance!;
        Assert.True(sfx.AreGameClipsLoaded());
        Assert.True(sfx.AreAlleyClipsLoaded());
        var assets = lane.Host.Runtime.Assets;
        Assert.Equal(1, assets.GetRefCount("ball_roll"));
        Assert.Equal(1, assets.GetRefCount("laneOilMachine"));
        Assert.Equal(Environment.THEME.STANDARD, MusicManager.instance!.GetLoadedMusicTheme());
        Assert.True(MusicManager.instance.GetMusicSource().isPlaying);
        // play again: the same game loads again without fetching its sounds twice
        var first = lane.Game;
        lane.Loader.ReloadGame();
        // behind the loading screen, which comes up at once
        Assert.True(LoadingScreenController.instance!.IsLoadingScreenVisible());
        // The LOAD state has to be seen first. Right after the reload call the old game may still
        // report GAME, so the next wait also asks for a different Game instance before it accepts
        // that state.
        Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.LOAD, 2));
        Assert.True(lane.Host.RunUntil(() => Game.instance != first && lane.State.gameState == GameStateManager.GAME_STATE.GAME, 10));
        Assert.Equal(1, assets.GetRefCount("ball_roll"));
        // One clip from a set and one music track stand beside the single, so all three kinds are
        // checked after the reload.
        Assert.Equal(1, assets.GetRefCount(SoundCatalogue.MemberKey("PinHit", 7)));
        Assert.Equal(1, assets.GetRefCount(SoundCatalogue.MemberKey("MusicStandard", 0)));
    }
}
