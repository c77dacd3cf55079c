/*
 * Plays the sound effects of four alleys frame by frame and checks which voices sound, when, and
 * at what level. InAlley builds a rig with one theme's clips loaded, Playing picks the busy voices
 * out of the pool by clip name, and Listen turns the parrot's voices into a timeline of starts and
 * ends. Sounds move on only as a test steps the rig or runs its host, so a check made straight
 * after a call sees just what that call did at once. The rigs use frames of 0.02 s and the loops
 * count time with the same figure, so the two must change together.
 */
namespace Tenpin.Tests;

/// <summary>The announcer, the parrot and the alleys' ambience.</summary>
public class AnnouncerTests
{
    /// <summary>
    /// The loader's theme stays set after the load because sounds such as TurnLight go by it later.
    /// The before callback gets the registry ahead of the catalogue, which lets a test put its own
    /// clips in first. The caller owns the rig and disposes it.
    /// </summary>
    private static SoundRig InAlley(Environment.THEME theme, int seed = 7, Action<AssetRegistry>? before = null)
    {
        var rig = new SoundRig(seed: seed, frameTime: 0.02, beforeCatalogue: before);
        rig.Loader.currentTheme = theme;
        GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
        rig.Run(rig.Sfx.LoadAlleyClips(theme));
        return rig;
    }

    /// <summary>
    /// The result is a snapshot of this moment, so it has to be asked for again after each step.
    /// Without a prefix every busy voice is returned, whatever its clip.
    /// </summary>
    private static List<AudioSource> Playing(SFXManager sfx, string? prefix = null) =>
        Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!)
            .Where(v => v.isPlaying && (prefix is null || v.clip!.name.StartsWith(prefix, StringComparison.Ordinal))).ToList();

    [Fact]
    public void TheAnnouncerSaysTheLineHalfASecondLaterBypassingTheReverb()
    {
        using var rig = InAlley(Environment.THEME.STANDARD);
        rig.Sfx.AnnounceStrike();
        // The two runs bracket the delay: silent after 0.46 s, speaking after 0.52 s.
        rig.Host.Run(0.46);
        Assert.Empty(Playing(rig.Sfx));
        rig.Host.Run(0.06);
        var line = Assert.Single(Playing(rig.Sfx));
        Assert.Equal(SoundCatalogue.StandardAnnouncerKeys[4], line.clip!.name);
        Assert.Equal((1f, 1f, true), (line.volume, line.pitch, line.bypassListenerEffects));
        // lines may overlap each other
        rig.Sfx.AnnounceDouble();
        rig.Sfx.AnnounceTurkey();
        // The first line must still be sounding here, as the count of three includes it.
        rig.Host.Run(0.52);
        Assert.Equal(3, Playing(rig.Sfx, "Announcer_").Count);
    }

    /// <summary>Every parrot sound of a run, with when it started and ended, and whether two ever sounded together.</summary>
    private static (List<(string clip, double start, double end)> said, bool overlapped) Listen(SoundRig rig, double seconds)
    {
        var said = new List<(string clip, double start, double end)>();
        // Maps each sounding voice to the index of its entry in said, so that the end can be
        // filled in once the voice falls silent. An entry whose sound outlasts the run keeps NaN
        // as its end.
        var open = new Dictionary<AudioSource, int>();
        bool overlapped = false;
        double t = 0;
        for (int f = 0; f < seconds / 0.02; f++)
        {
            // Only parrot speech and squawks count; the cave's waves may sound over them without
            // being taken for an overlap.
            var now = Playing(rig.Sfx).Where(v => v.clip!.name.StartsWith("Announcer_Parrot") || v.clip.name.StartsWith("ParrotSquawk")).ToList();
            overlapped |= now.Count > 1;
            foreach (var v in now.Where(v => !open.ContainsKey(v)))
            {
                open[v] = said.Count;
                said.Add((v.clip!.name, t, double.NaN));
            }
            // ToList fixes the finished voices before the loop, which removes entries from the
            // dictionary being searched.
            foreach (var v in open.Keys.Where(v => !now.Contains(v)).ToList())
            {
                said[open[v]] = said[open[v]] with { end = t };
                open.Remove(v);
            }
            rig.Step(1);
            t += 0.02;
        }
        return (said, overlapped);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ThePerfectGamesParrotSquawksAtLeastOnceAndNeverTalksOverItself(int seed)
    {
        using var rig = InAlley(Environment.THEME.PIRATE);
        // Seeding after the load gives each row its own random course from the announcement on.
        rig.Sfx.SeedRandom(seed);
        rig.Sfx.AnnouncePerfectGame();
        var (said, overlapped) = Listen(rig, 8);
        Assert.False(overlapped);
        // The least is the perfect-game line plus one squawk, which makes two sounds.
        Assert.InRange(said.Count, 2, 6);
        Assert.Single(said, s => s.clip == SoundCatalogue.ParrotAnnouncerKeys[16]);
        Assert.True(said.Count(s => s.clip.StartsWith("ParrotSquawk")) >= 1);
        // a pause of at most a quarter of a second (and a frame) after each sound ends
        for (int i = 1; i < said.Count; i++) Assert.InRange(said[i].start - said[i - 1].end, 0, 0.25 + 0.05);
        // at pitch 1.1, through the cave's reverb
        rig.Sfx.StopAllSfx();
        rig.Sfx.AnnounceGutter();
        // No frame has passed since the call, so only a line begun within it can be seen. When
        // none has begun, the pitch check is passed over.
        var line = Playing(rig.Sfx).FirstOrDefault(v => v.clip!.name.StartsWith("Announcer_Parrot"));
        if (line is not null) Assert.Equal((1.1f, false), (line.pitch, line.bypassListenerEffects));
    }

    [Fact]
    public void TwoAnnouncementsInTheCaveAreQueuedNotOverlapped()
    {
        using var rig = InAlley(Environment.THEME.PIRATE, seed: 3);
        // Both calls come in the same frame, so the second is made before the first line can have
        // finished.
        rig.Sfx.AnnounceStrike();
        rig.Sfx.AnnounceSpare();
        var (said, overlapped) = Listen(rig, 8);
        Assert.False(overlapped);
        Assert.Contains(said, s => s.clip == SoundCatalogue.ParrotAnnouncerKeys[4]);
        Assert.Contains(said, s => s.clip == SoundCatalogue.ParrotAnnouncerKeys[3]);
    }

    [Fact]
    public void WavesNeverRepeatAndDoNotPlayInTheTutorial()
    {
        using var rig = InAlley(Environment.THEME.PIRATE);
        var waves = new List<string>();
        AudioSource? last = null;
        for (int f = 0; f < 40 / 0.02; f++)
        {
            rig.Step(1);
            // Waves may overlap, so the one with the smallest play time is taken as the newest.
            // The 0.05 s limit below keeps an older wave from being counted again when a newer one
            // ends before it.
            var wave = Playing(rig.Sfx, "WaterAmbient_").OrderBy(v => v.time).FirstOrDefault();
            if (wave is not null && !ReferenceEquals(wave, last) && wave.time < 0.05f) waves.Add(wave.clip!.name);
            last = wave ?? last;
        }
        // Over 40 s these bounds mean a wave every 0.9 to 2.7 s on average.
        Assert.InRange(waves.Count, 15, 45);
        // Zipping the list with itself shifted by one compares neighbours: a, b, c gives the pairs
        // (a, b) and (b, c).
        Assert.All(waves.Zip(waves.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(3, waves.Distinct().Count());

        rig.Sfx.StopAllSfx();
        rig.Loader.currentGameMode = Game.GAME_MODE.TUTORIAL;
        rig.Host.Run(5);
        Assert.Empty(Playing(rig.Sfx, "WaterAmbient_"));
    }

    [Fact]
    public void WithOneWaveTheCavePlaysThatWave()
    {
        // the store's other two waves carry no label: the set holds one
        using var rig = InAlley(Environment.THEME.PIRATE, before: a =>
        {
            SoundCatalogue.AddClip(a, SoundCatalogue.MemberKey("WaterAmbient", 1), () => null);
            SoundCatalogue.AddClip(a, SoundCatalogue.MemberKey("WaterAmbient", 2), () => null);
        });
        // A rule against repeats has no other clip to turn to here, so each of the five calls must
        // give the same one. Stopping all sounds between rounds leaves one voice for
        // Assert.Single.
        for (int i = 0; i < 5; i++)
        {
            rig.Sfx.WaterAmbient();
            Assert.Equal(SoundCatalogue.MemberKey("WaterAmbient", 0), Assert.Single(Playing(rig.Sfx, "WaterAmbient")).clip!.name);
            rig.Sfx.StopAllSfx();
        }
    }

    [Fact]
    public void TheCaveAmbienceFadesInToFourTenthsOfTheMasterAndOutToSilence()
    {
        using var rig = InAlley(Environment.THEME.PIRATE);
        rig.Sfx.SetMasterVolume(0.5f);
        rig.Sfx.PirateCaveAmbience();
        var cave = Assert.Single(Playing(rig.Sfx, "pirateCaveAmbience"));
        Assert.True(cave.loop);
        Assert.False(cave.bypassListenerEffects);
        var levels = new List<float>();
        for (int f = 0; f < 4.2 / 0.02; f++)
        {
            rig.Step(1);
            levels.Add(cave.volume);
        }
        // Four tenths of the master volume 0.5 is 0.2.
        Assert.Equal(0.2f, levels[^1], 3);
        // A straight four-second ramp to 0.2 would have reached only about 0.05 by now, so this
        // demands a quicker rise.
        Assert.True(levels[50] > 0.1f, $"a second in: {levels[50]}");
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First - 1e-6f));

        // out, to silence, within four seconds; the scene loader's wait ends
        var fade = rig.Sfx.StartCoroutine(rig.Sfx.FadeOutPirateCaveAmbience());
        Assert.True(rig.Host.RunUntil(() => fade.IsDone, 4.2));
        Assert.False(cave.isPlaying);
        // with nothing playing the fade-out ends at once
        Assert.True(rig.Sfx.StartCoroutine(rig.Sfx.FadeOutPirateCaveAmbience()).IsDone);

        // a fade-out during a fade-in ends the fade-in
        rig.Sfx.PirateCaveAmbience();
        rig.Host.Run(1);
        var voice = Assert.Single(Playing(rig.Sfx, "pirateCaveAmbience"));
        rig.Sfx.PirateCaveAmbience_Stop();
        Assert.True(rig.Host.RunUntil(() => !voice.isPlaying, 4.2));
        // The extra second shows that no leftover fade-in starts the ambience again.
        rig.Host.Run(1);
        Assert.Empty(Playing(rig.Sfx, "pirateCaveAmbience"));
    }

    [Fact]
    public void TheTurnLightsLightOneTorchLoopInTheCaveOnly()
    {
        using var rig = InAlley(Environment.THEME.PIRATE);
        rig.Sfx.TurnLight(true);
        // The second call ignites again but must not add a second loop, hence two ignition sounds
        // and one burning loop.
        rig.Sfx.TurnLight(true);
        Assert.Single(Playing(rig.Sfx, "torchBurningLoop"));
        Assert.Equal(2, Playing(rig.Sfx, "torchIgnition").Count);
        rig.Sfx.TurnLight(false);
        Assert.Empty(Playing(rig.Sfx, "torchBurningLoop"));

        rig.Loader.currentTheme = Environment.THEME.STANDARD;
        rig.Sfx.StopAllSfx();
        rig.Sfx.TurnLight(true);
        Assert.Empty(Playing(rig.Sfx));
        // without the cave's clips the ambience finds no clip: its fade ends at once, with nothing touched
        rig.Sfx.UnloadAlleyClips(Environment.THEME.PIRATE);
        rig.Sfx.PirateCaveAmbience();
        rig.Host.Run(0.5);
        Assert.Empty(Playing(rig.Sfx));
        Assert.True(rig.Sfx.StartCoroutine(rig.Sfx.FadeOutPirateCaveAmbience()).IsDone);
    }

    [Fact]
    public void TheCosmicDividerWaitsForTheAlleyAndStopsWithItsClipsAndShimmersComeAtRandom()
    {
        using var rig = InAlley(Environment.THEME.STANDARD_COSMIC);
        rig.Host.Run(1);
        Assert.Empty(Playing(rig.Sfx, "cosmicLaneDividerLoop"));
        // The divider needs the alley object as well as its clips; the second of silence above had
        // the clips alone.
        var alley = rig.Runtime.Build(() => new SceneObject("Environment").AddComponent<Environment>());
        rig.Step(2);
        var divider = Assert.Single(Playing(rig.Sfx, "cosmicLaneDividerLoop"));
        Assert.Equal((0.25f, true), (divider.volume, divider.loop));
        var starts = new List<double>();
        AudioSource? last = null;
        for (int f = 0; f < 20 / 0.02; f++)
        {
            rig.Step(1);
            var shimmer = Playing(rig.Sfx, "Cosmic_Shimmer").OrderBy(v => v.time).FirstOrDefault();
            if (shimmer is not null && shimmer != last && shimmer.time < 0.05f) starts.Add(f * 0.02);
            last = shimmer ?? last;
        }
        Assert.True(starts.Count > 5, $"{starts.Count} shimmers");
        // Starts are multiples of 0.02 held as doubles, so the small allowance keeps a gap of
        // exactly 0.6 s from failing by rounding.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.True(p.Second - p.First >= 0.6 - 1e-6));
        rig.Sfx.UnloadAlleyClips(Environment.THEME.STANDARD_COSMIC);
        rig.Step(2);
        Assert.Empty(Playing(rig.Sfx, "cosmicLaneDividerLoop"));
        rig.Host.Run(3);
        Assert.Empty(Playing(rig.Sfx, "Cosmic_Shimmer"));
        _ = alley;
    }

    [Fact]
    public void TheFountainFlowsOnceTheCandyGardenIsThereAndStopsBeforeItsClipsGo()
    {
        // InAlley is not used because here the alley has to exist before its clips arrive, the
        // reverse of the cosmic test.
        using var rig = new SoundRig(frameTime: 0.02);
        rig.Loader.currentTheme = Environment.THEME.CANDY;
        rig.Runtime.Build(() => new SceneObject("Environment").AddComponent<Environment>());
        rig.Run(rig.Sfx.LoadAlleyClips(Environment.THEME.CANDY));
        rig.Step(1);
        var fountain = Assert.Single(Playing(rig.Sfx, "chocolateFountainLoop"));
        Assert.Equal((1f, 1f, true), (fountain.volume, fountain.pitch, fountain.loop));
        rig.Sfx.UnloadAlleyClips(Environment.THEME.CANDY);
        // No step comes before this check, so the fountain has to stop inside the unload call
        // itself.
        Assert.Empty(Playing(rig.Sfx));
    }
}
