/*
 * Checks the sound manager by calling its impact and roll methods directly and then reading the
 * clip, volume and pitch of the voices in its pool. Strength follows one curve, S(x) = sin(π/2 ·
 * sin(π/2 · x)) with x held at 1, where x is the squared speed times a factor; the theory rows
 * spell that curve out again, so they don't lean on the code under test. Most impact tests get a
 * rig from WithGame, since a new SoundRig ends with the alley's clips unloaded. Where clips or
 * pitches are drawn at random, the tests repeat the call and check a range, a mean or a count.
 */
namespace Tenpin.Tests;

/// <summary>Impacts whose strength follows the speed, and the one rolling loop.</summary>
public class SpeedSoundTests
{
    /// <summary>
    /// The volume is (1 − range) + range · S(influence): range 1 and influence 0.24 give about
    /// 0.547, range 0.8 at rest leaves the floor of 0.2, and range 0 is full volume whatever the
    /// speed. The row with influence 3 holds the clamp, since an unclamped sine would turn back
    /// down.
    /// </summary>
    public static TheoryData<float, float, float> Volumes() => new()
    {
        // volume range, influence → volume
        { 1f, 0f, 0f },
        { 1f, 0.24f, MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.24f)) },
        { 0.8f, 0f, 0.2f },
        { 0.5f, 1f, 1f },
        { 0.5f, 3f, 1f },
        { 0f, 0.3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void TheVolumeRisesSteeplyFromOneLessTheRangeToFull(float range, float influence, float expected) =>
        Assert.Equal(expected, SFXManager.GetVelocityBasedVolume(range, influence), 5);

    /// <summary>
    /// The influence is the squared speed times 0.01, so 25 gives 0.25, S is about 0.566 and the
    /// pitch 0.6 + 0.4 · 0.566 ≈ 0.826. From 100 upwards the influence stays at 1.
    /// </summary>
    public static TheoryData<float, float> RollPitches() => new()
    {
        // squared speed → the rolling loop's pitch (range 0.4, factor 0.01)
        { 0f, 0.6f },
        { 25f, 0.6f + 0.4f * MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.25f)) },
        { 100f, 1f },
        // faster than 10 m/s the pitch stays at its top instead of falling back
        { 200f, 1f },
        { 400f, 1f },
    };

    /// <summary>
    /// No frame runs between setting the velocity and the update called by hand, so physics can't
    /// alter the speed the pitch is worked out from. The volume must stay full at every speed; only
    /// the pitch carries it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RollPitches))]
    public void TheRollingLoopsPitchFollowsTheBallsSpeedAndNeverFallsWithIt(float speedSquared, float pitch)
    {
        using var lane = new LaneFixture(1, 3);
        var sfx = SFXManager.instance!;
        sfx.BallRollLane();
        // GetBallRoll gives the voice as an index into the pool, which GetVoice turns into the
        // source.
        var (_, voice) = sfx.GetBallRoll();
        lane.Ball.GetRigidbody().velocity = new System.Numerics.Vector3(0, 0, MathF.Sqrt(speedSquared));
        sfx.UpdateBallRollSfx();
        Assert.Equal(pitch, sfx.GetVoice(voice)!.pitch, 4);
        Assert.Equal(1f, sfx.GetVoice(voice)!.volume, 5);
    }

    /// <summary>
    /// The index is drawn at random round a centre set by speed times factor. At 15 · 1/15 = 1 the
    /// 400 draws over eight clips must hit 0 to 3 and nothing else; at 200 · 1/15 ≈ 13.3 the result
    /// is held to the last clip, which is 0 for a set of one and 7 for a set of eight.
    /// </summary>
    [Fact]
    public void TheIndexOfAGradedSetGrowsWithTheSpeedWithinASpread()
    {
        using var rig = new SoundRig();
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(rig.Sfx.GetVelocityBasedIndex(15f, 1f / 15, 8));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
        for (int i = 0; i < 50; i++) Assert.Equal(0, rig.Sfx.GetVelocityBasedIndex(200f, 1f / 15, 1));
        for (int i = 0; i < 50; i++) Assert.Equal(7, rig.Sfx.GetVelocityBasedIndex(200f, 1f / 15, 8));
    }

    /// <summary>
    /// Sets the theme in both the loader and the game engine before any clip is loaded, because the
    /// game's loader goes by the equipped alley. Run fails the test if a load doesn't end. The
    /// caller owns the rig and must dispose of it.
    /// </summary>
    private static SoundRig WithGame(Environment.THEME theme = Environment.THEME.STANDARD)
    {
        var rig = new SoundRig();
        rig.Loader.currentTheme = theme;
        GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
        rig.Run(rig.Sfx.LoadGameClips());
        rig.Run(rig.Sfx.LoadAlleyClips(theme));
        return rig;
    }

    /// <summary>
    /// The list is a snapshot of which voices play now, but its entries are the live sources; call
    /// it again after each sound or stop.
    /// </summary>
    private static List<AudioSource> Playing(SFXManager sfx) =>
        Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!).Where(v => v.isPlaying).ToList();

    /// <summary>
    /// The expected volumes contain each operation's own factor and floor. Pin_Hit at 6 has
    /// influence 6 · 0.04 = 0.24 and no floor; PinHitLane at 0.5 has 0.5 · 0.1 = 0.05 over a floor
    /// of 0.2, about 0.298. The two PinHitLane rows also sit on either side of the change from the
    /// soft set to the normal one.
    /// </summary>
    public static TheoryData<string, float, string?, float, float> Impacts() => new()
    {
        // operation, squared speed → the set it plays (none: too faint), its volume before the master volume and its lowest pitch
        { "Pin_Hit", 4f, null, 0f, 1f },
        { "Pin_Hit", 6f, "PinHit", MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.24f)), 0.85f },
        { "Ball_Pin_Hit", 30f, "BallPinHit", 1f, 0.85f },
        { "PinHitLane", 0.5f, "PinHitSoft", 0.2f + 0.8f * MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.05f)), 0.85f },
        { "PinHitLane", 1f, "PinHitLane", 0.2f + 0.8f * MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.1f)), 0.85f },
        { "Pin_Hit_Default", 1.9f, null, 0f, 1f },
        { "Pin_Hit_Default", 12f, "PinHit", 1f, 0.85f },
        { "BallHitBumper", 2f, "BallHitCushion", 0.5f + 0.5f * MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * 0.3f)), 0.2f },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void AnImpactPlaysItsSetAtItsSpeedsVolumeOrNothingWhenTooFaint(string operation, float speedSquared, string? set, float volume, float lowestPitch)
    {
        using var rig = WithGame();
        var sfx = rig.Sfx;
        // The operation is found by name, so renaming one of these public methods breaks its rows
        // at run time, not at compile time.
        typeof(SFXManager).GetMethod(operation)!.Invoke(sfx, new object[] { speedSquared });
        var playing = Playing(sfx);
        if (set is null)
        {
            Assert.Empty(playing);
            return;
        }
        var v = Assert.Single(playing);
        // The underscore ends the set's name, so a PinHitSoft clip can't pass for PinHit.
        Assert.StartsWith(set + "_", v.clip!.name);
        Assert.Equal(volume, v.volume, 4);
        Assert.InRange(v.pitch, lowestPitch, 1f);
        Assert.False(v.bypassListenerEffects);
    }

    [Fact]
    public void HarderPinHitsOnTheLaneTakeLaterClips()
    {
        using var rig = WithGame();
        var sfx = rig.Sfx;
        // Averages the number in the last two characters of the clip's name over 60 hits, as a
        // single hit's clip is random. StopAllSfx after each hit keeps exactly one voice playing,
        // which Single demands.
        double Mean(float v2)
        {
            var idx = new List<int>();
            for (int i = 0; i < 60; i++)
            {
                sfx.PinHitLane(v2);
                var clip = Playing(sfx).Single().clip!.name;
                idx.Add(int.Parse(clip[^2..]));
                sfx.StopAllSfx();
            }
            return idx.Average();
        }
        Assert.True(Mean(2f) < Mean(8f) && Mean(8f) < Mean(14f), $"{Mean(2f)} {Mean(8f)} {Mean(14f)}");
    }

    [Fact]
    public void OneLoopRollsAtATimeAndEachStopStopsOnlyItsSurface()
    {
        using var rig = WithGame(Environment.THEME.PIRATE);
        var sfx = rig.Sfx;
        rig.Run(sfx.LoadGameClips());
        sfx.BallRollLane();
        sfx.BallRollLane();
        Assert.Single(Playing(sfx));
        var (type, lane) = sfx.GetBallRoll();
        Assert.Equal(SFXManager.BallRollType.LANE, type);
        Assert.True(sfx.GetVoice(lane)!.loop);
        sfx.BallRollGutter();
        var gutter = Assert.Single(Playing(sfx));
        Assert.Equal("ball_rollGutter", gutter.clip!.name);
        // The gutter loop has replaced the lane loop by now, so stopping the lane must leave it
        // rolling.
        sfx.StopBallRollLane();
        Assert.Single(Playing(sfx));
        sfx.BallRollSand();
        sfx.StopBallRollLane();
        Assert.Equal("ballRollSand", Assert.Single(Playing(sfx)).clip!.name);
        sfx.StopBallRollSand();
        Assert.Empty(Playing(sfx));
        // With nothing rolling the voice index is -1, which is no place in the pool.
        Assert.Equal((SFXManager.BallRollType.NONE, -1), sfx.GetBallRoll());
    }

    [Fact]
    public void TheGutterEntrySoundsOnceWhileItPlaysAndStopsWithTheGutterRoll()
    {
        using var rig = WithGame();
        var sfx = rig.Sfx;
        sfx.BallRollGutter();
        sfx.Ball_EnterGutter();
        sfx.Ball_EnterGutter();
        // The gutter loop is playing too, so the entry sound has to be picked out by name.
        var entries = Playing(sfx).Where(v => v.clip!.name.StartsWith("BallEnterGutter_")).ToList();
        var entry = Assert.Single(entries);
        // full volume, a random pitch from 0.3 to 1
        Assert.Equal(1f, entry.volume, 5);
        Assert.InRange(entry.pitch, 0.3f, 1f);
        sfx.Stop_Ball_RollGutter();
        Assert.Empty(Playing(sfx));
        // Once stopped, the entry may sound again: the guard is against overlap, not against a
        // second entry.
        sfx.Ball_EnterGutter();
        Assert.Single(Playing(sfx));
    }

    [Fact]
    public void StoneHitsRaiseDustTheFountainKeepsItsPitchAndCoinsAreQuieter()
    {
        using var pirate = WithGame(Environment.THEME.PIRATE);
        var sfx = pirate.Sfx;
        // too faint to sound, yet the dust follows
        sfx.BallHitStone(1f, 0.8f);
        // Cutting three characters takes off the underscore and the two-digit number, leaving the
        // set's name.
        Assert.Equal("SandDusting", Assert.Single(Playing(sfx)).clip!.name[..^3]);
        sfx.StopAllSfx();
        int dust = 0;
        for (int i = 0; i < 200; i++)
        {
            sfx.PinHitStone(30f, 0.5f);
            var names = Playing(sfx).Select(v => v.clip!.name[..^3]).ToList();
            Assert.Contains("PinHitStone", names);
            Assert.Equal(0.5f, Playing(sfx).First(v => v.clip!.name.StartsWith("PinHitStone")).volume, 5);
            if (names.Contains("SandDusting")) dust++;
            sfx.StopAllSfx();
        }
        // Dust is left to chance on a pin hit: between 25% and 55% of the 200 hits must raise it.
        Assert.InRange(dust, 50, 110);

        // The pirate rig lives until the method ends, so from here on the sounds must go through
        // c, the candy rig's own manager.
        using var candy = WithGame(Environment.THEME.CANDY);
        var c = candy.Sfx;
        for (int i = 0; i < 20; i++)
        {
            c.PinHitFountain(30f);
            Assert.Equal(1f, Assert.Single(Playing(c)).pitch);
            c.StopAllSfx();
        }
        c.Pin_HitCoinKickback(100f);
        c.Ball_HitCoinKickback(100f);
        // Both coin sounds play at once, so the volumes are sorted to make the comparison
        // independent of which voice each one took.
        var coins = Playing(c).Select(v => v.volume).Order().ToArray();
        Assert.Equal(new[] { 0.25f, 0.4f }, coins);
    }
}
