/*
 * Checks what SFXManager's sound operations start, by reading the voices of its pool directly
 * instead of listening to a mix. The tables pair each operation with the clip, volume, pitch and
 * reverb bypass expected of it, and CheckRows plays them one by one on a rig from Loaded,
 * comparing the pool before and after each call. Operations that a fixed row can't describe, such
 * as silent hooks, varying volumes, counted creaks and the skeleton's own voice, have tests of
 * their own below. Every test makes its own rig and disposes it, and voices must be stopped
 * between sounds for the next count to hold.
 */
namespace Tenpin.Tests;

/// <summary>Each named sound: its clip (or a clip of its set), volume, pitch and whether it goes through the alley's reverb.</summary>
public class NamedSoundTests
{
    /// <summary>One operation and the one voice it should start.</summary>
    public sealed record Row(string Name, Action<SFXManager> Play, string Clip, float Volume, float Pitch, bool Bypass);

    /// <summary>
    /// Bypasses the reverb. Pitch comes before volume here, the reverse of Lane and of Row itself;
    /// both are floats, so a swapped pair would still compile.
    /// </summary>
    private static Row Ui(string name, Action<SFXManager> play, string clip, float pitch = 1f, float volume = 1f) => new(name, play, clip, volume, pitch, true);
    /// <summary>A shot callout's stinger: an interface sound at 0.3 of full volume, under the crash.</summary>
    private static Row Stinger(string name, Action<SFXManager> play, string clip, float pitch = 1f) => Ui(name, play, clip, pitch, 0.3f);
    /// <summary>
    /// Goes through the reverb. The set may be an exact clip name or the label of a numbered set,
    /// as IsOf accepts both.
    /// </summary>
    private static Row Lane(string name, Action<SFXManager> play, string set, float volume = 1f, float pitch = 1f) => new(name, play, set, volume, pitch, false);

    /// <summary>
    /// Menu_Pause is built directly because, unlike the other menu sounds, it goes through the
    /// reverb. The strikeTing clip serves four operations, told apart only by pitch: 1, 1.2, 1.3
    /// and 1.4. The PinIndicatorBoop rows pin a rise of 0.05 in pitch per step from 0.85, so 4
    /// gives 0.85 + 0.2 = 1.05 and 9 gives 0.85 + 0.45 = 1.3.
    /// </summary>
    private static readonly Row[] Everywhere =
    {
        Ui("Menu_SelectSmall", s => s.Menu_SelectSmall(), "menu_selectSmall"),
        Ui("Menu_ReturnSmall", s => s.Menu_ReturnSmall(), "menu_returnSmall"),
        Ui("Menu_SelectStandard", s => s.Menu_SelectStandard(), "menu_selectStandard"),
        Ui("Menu_ReturnStandard", s => s.Menu_ReturnStandard(), "menu_returnStandard"),
        Ui("Menu_SelectPlay", s => s.Menu_SelectPlay(), "menu_selectPlay"),
        Ui("Menu_SelectShop", s => s.Menu_SelectShop(), "menu_selectShop"),
        Ui("Menu_SelectGear", s => s.Menu_SelectGear(), "menu_selectGear"),
        new("Menu_Pause", s => s.Menu_Pause(), "menu_pause", 1f, 1f, false),
        Ui("CoinCollect", s => s.CoinCollect(), "coinCollect"),
        Ui("CoinSpend", s => s.CoinSpend(), "coinSpend"),
        Ui("Locked", s => s.Locked(), "locked"),
        Ui("Unlock", s => s.Unlock(), "unlock"),
        Ui("Toggle0", s => s.Toggle0(), "toggle0"),
        Ui("Toggle1", s => s.Toggle1(), "toggle1"),
        Ui("MenuRollIn", s => s.MenuRollIn(0.8f), "menuRollIn", 0.8f),
        Ui("MenuRollOut", s => s.MenuRollOut(1.2f), "menuRollOut", 1.2f),
        Stinger("CalloutGutter", s => s.CalloutGutter(), "calloutGutter"),
        Stinger("CalloutMiss", s => s.CalloutMiss(), "calloutMiss"),
        Stinger("RollIn", s => s.RollIn(), "rollIn"),
        Stinger("Ping", s => s.Ping(), "ping"),
        Stinger("Shing", s => s.Shing(), "shing"),
        Stinger("ShingOut", s => s.ShingOut(), "shingOut"),
        Stinger("SpareTing", s => s.SpareTing(), "spareTing"),
        Stinger("StrikeTing", s => s.StrikeTing(), "strikeTing"),
        Stinger("StrikeTingHigher", s => s.StrikeTingHigher(), "strikeTing", 1.2f),
        Stinger("DoubleTing", s => s.DoubleTing(), "strikeTing", 1.3f),
        Stinger("DoubleTingHigher", s => s.DoubleTingHigher(), "strikeTing", 1.4f),
        Stinger("TingOut", s => s.TingOut(), "tingOut"),
        Stinger("Tong", s => s.Tong(), "tong"),
        Stinger("TurkeyGobble", s => s.TurkeyGobble(), "turkeyGobble"),
        Stinger("TurkeyGobbleGolden", s => s.TurkeyGobbleGolden(), "turkeyGobbleGolden"),
        Stinger("Whoosh", s => s.Whoosh(), "whoosh"),
        Stinger("WhooshGhost", s => s.WhooshGhost(), "whooshGhost"),
        Stinger("WhooshHeavy", s => s.WhooshHeavy(), "whooshHeavy"),
        Stinger("WhooshIn", s => s.WhooshIn(), "whooshIn"),
        Stinger("WhooshInOut", s => s.WhooshInOut(), "whooshInOut"),
        Stinger("WhooshOut", s => s.WhooshOut(), "whooshOut"),
        Ui("GameOver_GoldTally", s => s.GameOver_GoldTally(), "gameOver_goldTally"),
        Ui("GameOver_HighScoreTally", s => s.GameOver_HighScoreTally(), "gameOver_highScoreTally"),
        Ui("PinIndicatorBoop(0)", s => s.PinIndicatorBoop(0f), "PinIndicatorBoop", 0.85f),
        Ui("PinIndicatorBoop(4)", s => s.PinIndicatorBoop(4f), "PinIndicatorBoop", 1.05f),
        Ui("PinIndicatorBoop(9)", s => s.PinIndicatorBoop(9f), "PinIndicatorBoop", 1.3f),
        Lane("BallDrop", s => s.BallDrop(), "BallDrop"),
        Lane("Ball_PitGutter", s => s.Ball_PitGutter(), "BallPitGutter", 0.6f),
        Lane("BallHitCushion", s => s.BallHitCushion(), "BallHitCushion"),
        Lane("BallHitCushionGutter", s => s.BallHitCushionGutter(), "BallHitCushionGutter"),
        Lane("BumpersRaise", s => s.BumpersRaise(), "bumpersRaise"),
        Lane("BumpersLower", s => s.BumpersLower(), "bumpersLower"),
    };

    /// <summary>
    /// SweeperHit has no row, as its volume changes from call to call and a row holds just one.
    /// </summary>
    private static readonly Row[] Standard =
    {
        Lane("SetterLower", s => s.SetterLower(), "PinsSetter_Lower", 0.6f),
        Lane("SetterGrab", s => s.SetterGrab(), "PinsSetter_Grab", 0.6f),
        Lane("SetterRelease", s => s.SetterRelease(), "PinsSetter_Release", 0.6f),
        Lane("SetterRaise", s => s.SetterRaise(), "PinsSetter_Raise", 0.6f),
        Lane("SweeperLower", s => s.SweeperLower(), "PinsSweeper_Lower", 0.3f),
        Lane("SweeperSweep", s => s.SweeperSweep(), "PinsSweeper_Sweep", 0.3f),
        Lane("SweeperRaise", s => s.SweeperRaise(), "PinsSweeper_Raise", 0.3f),
        Lane("PinPlacement", s => s.PinPlacement(), "PinsSetter_PinPlacement"),
    };

    /// <summary>
    /// Both splashes draw on one set. SandDusting bypasses the reverb, so Lane can't build it.
    /// BallOverPlank is left to its own test, since a single call starts no voice and would be
    /// reported as a fault.
    /// </summary>
    private static readonly Row[] Pirate =
    {
        Lane("BallWaterSplash", s => s.BallWaterSplash(), "WaterSplash"),
        Lane("PinWaterSplash", s => s.PinWaterSplash(), "WaterSplash"),
        new("SandDusting", s => s.SandDusting(), "SandDusting", 1f, 1f, true),
    };

    /// <summary>
    /// The full volume is spelled out only to reach the pitch, which is Lane's last parameter.
    /// </summary>
    private static readonly Row[] Candy =
    {
        Lane("ChocolateSplashBall", s => s.ChocolateSplashBall(), "ChocolateSplashBall", 1f, 0.8f),
        Lane("ChocolateSplashPin", s => s.ChocolateSplashPin(), "ChocolateSplashPin", 1f, 0.8f),
    };

    /// <summary>A rig with the forever, front-end, game and one alley's groups loaded.</summary>
    private static SoundRig Loaded(Environment.THEME theme)
    {
        // The caller owns the rig and must dispose it.
        var rig = new SoundRig();
        // Both theme settings are in place before any clips load. GameEngine.environment is static
        // and outlives the rig, so it is written anew for each one.
        rig.Loader.currentTheme = theme;
        GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
        rig.Run(rig.Sfx.LoadFEClips());
        rig.Run(rig.Sfx.LoadGameClips());
        rig.Run(rig.Sfx.LoadAlleyClips(theme));
        return rig;
    }

    /// <summary>
    /// ToList takes the snapshot at once. A lazy query kept as the list from before a call would be
    /// evaluated after it, would already contain the new voice, and no sound would ever seem to
    /// start.
    /// </summary>
    private static List<int> Playing(SFXManager sfx) => Enumerable.Range(0, sfx.GetPoolSize()).Where(i => sfx.GetVoice(i)!.isPlaying).ToList();

    /// <summary>
    /// The underscore keeps labels apart: BallHitCushion accepts a name like BallHitCushion_01 but
    /// not BallHitCushionGutter_01. A voice with no clip matches nothing.
    /// </summary>
    private static bool IsOf(AudioClip? clip, string keyOrLabel) =>
        clip is not null && (clip.name == keyOrLabel || clip.name.StartsWith(keyOrLabel + "_", StringComparison.Ordinal));

    private static void CheckRows(Environment.THEME theme, IEnumerable<Row> rows)
    {
        using var rig = Loaded(theme);
        var sfx = rig.Sfx;
        // Faults are gathered over all rows and asserted once at the end, so one wrong sound
        // doesn't hide the others.
        var faults = new List<string>();
        foreach (var row in rows)
        {
            var before = Playing(sfx);
            row.Play(sfx);
            // Only voices that were idle before the call count as started.
            var started = Playing(sfx).Except(before).ToList();
            // With no voice, or several, there is no single one to measure, so the row ends here.
            // Voices it leaves playing are in the next row's list from before and aren't counted
            // again.
            if (started.Count != 1) { faults.Add($"{row.Name}: {started.Count} voices"); continue; }
            var v = sfx.GetVoice(started[0])!;
            if (!IsOf(v.clip, row.Clip)) faults.Add($"{row.Name}: clip {v.clip?.name}");
            if (Math.Abs(v.volume - row.Volume) > 1e-5f) faults.Add($"{row.Name}: volume {v.volume}");
            if (Math.Abs(v.pitch - row.Pitch) > 1e-5f) faults.Add($"{row.Name}: pitch {v.pitch}");
            if (v.bypassListenerEffects != row.Bypass) faults.Add($"{row.Name}: bypass {v.bypassListenerEffects}");
            // The rig isn't stepped between the call and this check, so a sound begun at its start
            // still stands at sample 0.
            if (v.loop || v.timeSamples != 0) faults.Add($"{row.Name}: loop {v.loop} at {v.timeSamples}");
            sfx.StopAllSfx();
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void TheInterfaceGameAndStandardLaneSoundsPlayTheirClipsAtTheirLevels() => CheckRows(Environment.THEME.STANDARD, Everywhere.Concat(Standard));

    [Fact]
    public void ThePirateCavesSoundsPlayTheirClipsAtTheirLevels() => CheckRows(Environment.THEME.PIRATE, Pirate);

    [Fact]
    public void TheCandyGardensSoundsPlayTheirClipsAtTheirLevels() => CheckRows(Environment.THEME.CANDY, Candy);

    [Fact]
    public void HooksTakeNoVoiceGettersPlayNothingAndAlleySoundsAreSilentElsewhere()
    {
        // Nothing is stopped between the calls that follow, so the one empty check after them
        // covers them all.
        using var rig = Loaded(Environment.THEME.STANDARD);
        var sfx = rig.Sfx;
        sfx.TransitionIn(1f);
        sfx.TransitionOut(1f);
        sfx.LoadingIdle(1f);
        sfx.SpinControl_Begin();
        sfx.SpinControl_Move(0.5f, -0.2f);
        sfx.SpinControl_End();
        // the pirate and candy sets are not loaded in the standard alley: their sounds play nothing
        sfx.BallWaterSplash();
        sfx.ChocolateSplashPin();
        sfx.SandDusting();
        sfx.BallOverPlank();
        Assert.Null(sfx.GetGummyJumpClip());
        Assert.Null(sfx.GetClip_CoinShuffle());
        Assert.Equal("laneOilMachine", sfx.GetOilMachineClip()!.name);
        Assert.Empty(Playing(sfx));
        // without the alley's clips the bumpers are quiet too
        sfx.UnloadAlleyClips(Environment.THEME.STANDARD);
        // The Everywhere table has this same call starting a voice while the clips are loaded, so
        // the silence here comes from the unload.
        sfx.BumpersRaise();
        Assert.Empty(Playing(sfx));
    }

    [Fact]
    public void TheSweepersKnockIsBetweenAThirdAndSixTenthsAndTheTallyShares()
    {
        using var rig = Loaded(Environment.THEME.STANDARD);
        var sfx = rig.Sfx;
        var volumes = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            sfx.SweeperHit();
            // Assert.Single both demands exactly one playing voice and returns its index.
            volumes.Add(sfx.GetVoice(Assert.Single(Playing(sfx)))!.volume);
            sfx.StopAllSfx();
        }
        Assert.All(volumes, v => Assert.InRange(v, 0.3f, 0.6f));
        // A constant volume would pass the range check above; the spread shows that it really
        // varies.
        Assert.True(volumes.Max() - volumes.Min() > 0.15f);

        // The tally's volume is one over the number of players, so 4 gives 0.25, and 0 players
        // counts as one.
        foreach (var (players, volume) in new[] { (0, 1f), (1, 1f), (3, 1f / 3), (4, 0.25f) })
        {
            rig.Loader.gameNumPlayers = players;
            sfx.GameOver_ScoreTally();
            Assert.Equal(volume, sfx.GetVoice(Assert.Single(Playing(sfx)))!.volume, 5);
            sfx.StopAllSfx();
        }
    }

    [Fact]
    public void EveryFourthPlankCreaksAndTheCountRunsOn()
    {
        using var rig = Loaded(Environment.THEME.PIRATE);
        var sfx = rig.Sfx;
        var creaks = new List<int>();
        for (int call = 1; call <= 8; call++)
        {
            sfx.BallOverPlank();
            var playing = Playing(sfx);
            if (playing.Count > 0)
            {
                var v = sfx.GetVoice(Assert.Single(playing))!;
                Assert.True(IsOf(v.clip, "BallOverPlank"));
                Assert.Equal(0.8f, v.pitch);
                creaks.Add(call);
                // Without this stop the creak of call 4 would still be playing at call 5 and be
                // noted again.
                sfx.StopAllSfx();
            }
        }
        Assert.Equal(new[] { 4, 8 }, creaks);
        // The counter starts over at each creak, so it is back at 0 after the eighth call.
        Assert.Equal(0, sfx.ballOverPlankCount);
    }

    [Fact]
    public void TheSkeletonPlaysOverItsOwnSoundAtHalfTheMasterVolume()
    {
        using var rig = Loaded(Environment.THEME.PIRATE);
        // Away from 1, the master volume shows in both levels below: 0.8 for the shuffle and 0.5 ×
        // 0.8 = 0.4 once the teeth tap.
        rig.Sfx.SetMasterVolume(0.8f);
        var skeleton = rig.Runtime.Build(() => new SceneObject("Skeleton").AddComponent<SkeletonPirateSFXManager>());
        var voice = skeleton.GetAudioSource()!;
        Assert.Equal(1f, voice.spatialBlend);
        skeleton.CoinShuffle();
        var shuffle = voice.clip;
        Assert.True(IsOf(shuffle, "CoinShuffle"));
        Assert.Equal(0.8f, voice.volume, 5);
        // Two steps before the tap and one after it: had the tap restarted the shuffle, a single
        // step from zero would leave it short of the position noted here.
        rig.Step(2);
        int at = voice.timeSamples;
        skeleton.SkeletonTeethTap();
        // The tap must sound without replacing the voice's clip.
        Assert.Same(shuffle, voice.clip);
        Assert.True(voice.isPlaying);
        Assert.Equal(0.4f, voice.volume, 5);
        rig.Step(1);
        Assert.True(voice.timeSamples > at, "the shuffle was cut");
    }
}
