namespace Tenpin.Audio;

/// <summary>
/// Every sound of the game in the asset store: each single clip under its key, each clip of a set under
/// the set's label (registered in the order the label lists them, softest first for the graded sets),
/// and each alley's music under its label. Each clip is made when it is first loaded and let go when its
/// last holder gives it back. A clip that cannot be made fails its own load, with one line in the log.
/// </summary>
public static class SoundCatalogue
{
    private static readonly string[] LineNames =
    {
        "Gutter", "Miss", "Split", "Spare", "Strike", "Double", "Turkey", "Clover", "HighFive", "SixPack",
        "LuckySeven", "Octopus", "GoldenTurkey", "DimeBag", "AcesHigh", "DirtyDozen", "PerfectGame",
    };

    /// <summary>The standard announcer's 17 lines, in the callouts' order.</summary>
    public static IReadOnlyList<string> StandardAnnouncerKeys { get; } =
        LineNames.Select((n, i) => $"Announcer_Standard-{i + 1:00}_{n}").ToArray();

    /// <summary>The parrot's 17 lines: the gutter's is "the plank".</summary>
    public static IReadOnlyList<string> ParrotAnnouncerKeys { get; } =
        LineNames.Select((n, i) => $"Announcer_Parrot-{i + 1:00}_{(i == 0 ? "thePlank" : n)}").ToArray();

    /// <summary>The music labels, one per alley theme, standard first.</summary>
    public static IReadOnlyList<string> MusicLabels { get; } = new[] { "MusicStandard", "MusicPirate", "MusicCandy", "MusicCosmic", "MusicChampion" };

    /// <summary>Tracks per alley.</summary>
    public const int TracksPerTheme = 2;

    private delegate SoundBuffer Member(int index, int count);

    /// <summary>The single clips, each group in its load order.</summary>
    private static IEnumerable<(string key, Func<SoundBuffer> make)> MadeSingles() => new (string, Func<SoundBuffer>)[]
    {
        // forever
        ("loadingIdle", InterfaceSounds.LoadingIdle), ("menu_selectSmall", InterfaceSounds.MenuSelectSmall),
        ("menu_returnSmall", InterfaceSounds.MenuReturnSmall), ("menu_selectStandard", InterfaceSounds.MenuSelectStandard),
        ("menu_returnStandard", InterfaceSounds.MenuReturnStandard), ("menu_selectPlay", InterfaceSounds.MenuSelectPlay),
        ("coinCollect", InterfaceSounds.CoinCollect), ("menuRollIn", InterfaceSounds.MenuRollIn), ("menuRollOut", InterfaceSounds.MenuRollOut),
        ("toggle0", InterfaceSounds.Toggle0), ("toggle1", InterfaceSounds.Toggle1),
        ("transitionIn", InterfaceSounds.TransitionIn), ("transitionOut", InterfaceSounds.TransitionOut),
        // front end
        ("menu_selectShop", InterfaceSounds.MenuSelectShop), ("menu_selectGear", InterfaceSounds.MenuSelectGear),
        ("coinSpend", InterfaceSounds.CoinSpend), ("locked", InterfaceSounds.Locked), ("unlock", InterfaceSounds.Unlock),
        // game
        ("menu_pause", InterfaceSounds.MenuPause), ("ball_roll", LaneSounds.BallRoll), ("ball_rollGutter", LaneSounds.BallRollGutter),
        ("bumpersRaise", () => LaneSounds.Bumpers(true)), ("bumpersLower", () => LaneSounds.Bumpers(false)),
        ("calloutGutter", InterfaceSounds.CalloutGutter), ("calloutMiss", InterfaceSounds.CalloutMiss),
        ("gameOver_goldTally", InterfaceSounds.GoldTally), ("gameOver_highScoreTally", InterfaceSounds.HighScoreTally),
        ("gameOver_scoreTally", InterfaceSounds.ScoreTally), ("PinIndicatorBoop", InterfaceSounds.PinIndicatorBoop),
        ("rollIn", InterfaceSounds.RollIn), ("ping", InterfaceSounds.Ping), ("shing", InterfaceSounds.Shing),
        ("shingOut", InterfaceSounds.ShingOut), ("spareTing", InterfaceSounds.SpareTing), ("strikeTing", InterfaceSounds.StrikeTing),
        ("tingOut", InterfaceSounds.TingOut), ("tong", InterfaceSounds.Tong),
        ("turkeyGobble", () => InterfaceSounds.TurkeyGobble(false)), ("turkeyGobbleGolden", () => InterfaceSounds.TurkeyGobble(true)),
        ("whoosh", InterfaceSounds.Whoosh), ("whooshGhost", InterfaceSounds.WhooshGhost), ("whooshHeavy", InterfaceSounds.WhooshHeavy),
        ("whooshIn", InterfaceSounds.WhooshIn), ("whooshInOut", InterfaceSounds.WhooshInOut), ("whooshOut", InterfaceSounds.WhooshOut),
        // the alleys
        ("laneOilMachine", LaneSounds.LaneOilMachine),
        ("cosmicLaneDividerLoop", AlleySounds.LaneDividerLoop),
        ("chocolateFountainLoop", AlleySounds.ChocolateFountainLoop),
        ("ballRollSand", LaneSounds.BallRollSand), ("pirateCaveAmbience", AlleySounds.PirateCaveAmbience),
        ("torchIgnition", AlleySounds.TorchIgnition), ("torchBurningLoop", AlleySounds.TorchBurningLoop),
    };

    /// <summary>The clip sets, each group in its load order, with how many clips each holds.</summary>
    private static IEnumerable<(string label, int count, Member make)> MadeSets() => new (string, int, Member)[]
    {
        // game
        ("BallDrop", 3, (i, _) => LaneSounds.BallDrop(i)), ("BallHitCushion", 3, (i, _) => LaneSounds.BallHitCushion(i)),
        ("BallHitCushionGutter", 3, (i, _) => LaneSounds.BallHitCushionGutter(i)), ("BallEnterGutter", 3, (i, _) => LaneSounds.BallEnterGutter(i)),
        ("BallPitGutter", 3, (i, _) => LaneSounds.BallPitGutter(i)), ("BallPinHit", 3, (i, _) => LaneSounds.BallPinHit(i)),
        ("PinHit", 8, LaneSounds.PinHit), ("PinHitLane", 6, LaneSounds.PinHitLane), ("PinHitSoft", 4, LaneSounds.PinHitSoft),
        // pin setter and sweeper
        ("PinsSetter_PinPlacement", 3, (i, _) => LaneSounds.PinPlacement(i)), ("PinsSetter_Lower", 3, (i, _) => LaneSounds.SetterLower(i)),
        ("PinsSetter_Grab", 3, (i, _) => LaneSounds.SetterGrab(i)), ("PinsSetter_Release", 3, (i, _) => LaneSounds.SetterRelease(i)),
        ("PinsSetter_Raise", 3, (i, _) => LaneSounds.SetterRaise(i)), ("PinsSweeper_Lower", 3, (i, _) => LaneSounds.SweeperLower(i)),
        ("PinsSweeper_Sweep", 3, (i, _) => LaneSounds.SweeperSweep(i)), ("PinsSweeper_Raise", 3, (i, _) => LaneSounds.SweeperRaise(i)),
        ("PinsSweeper_HitPin", 3, (i, _) => LaneSounds.SweeperHitPin(i)),
        // cosmic
        ("Cosmic_LaserStrip", 3, (i, _) => AlleySounds.LaserStrip(i)), ("Cosmic_Shimmer", 3, (i, _) => AlleySounds.Shimmer(i)),
        // candy garden
        ("ChocolateSplashBall", 3, (i, _) => AlleySounds.ChocolateSplashBall(i)), ("ChocolateSplashPin", 3, (i, _) => AlleySounds.ChocolateSplashPin(i)),
        ("BallHitFountain", 3, (i, _) => AlleySounds.BallHitFountain(i)), ("PinHitFountain", 3, (i, _) => AlleySounds.PinHitFountain(i)),
        ("GummyJump", 3, (i, _) => AlleySounds.GummyJump(i)), ("KickbackCoin", 3, (i, _) => AlleySounds.KickbackCoin(i)),
        // pirate cave
        ("BallHitSand", 3, (i, _) => AlleySounds.BallHitSand(i)), ("BallHitStone", 3, (i, _) => AlleySounds.BallHitStone(i)),
        ("BallHitWood", 3, (i, _) => AlleySounds.BallHitWood(i)), ("BallOverPlank", 3, (i, _) => AlleySounds.BallOverPlank(i)),
        ("WaterAmbient", 3, (i, _) => AlleySounds.WaterAmbient(i)), ("WaterSplash", 3, (i, _) => AlleySounds.WaterSplash(i)),
        ("PinHitSand", 3, (i, _) => AlleySounds.PinHitSand(i)), ("PinHitStone", 3, (i, _) => AlleySounds.PinHitStone(i)),
        ("SkeletonTeethKnock", 3, (i, _) => AlleySounds.SkeletonTeethKnock(i)), ("MetalCupHit", 3, (i, _) => AlleySounds.MetalCupHit(i)),
        ("CoinShuffle", 3, (i, _) => AlleySounds.CoinShuffle(i)), ("SandDusting", 3, (i, _) => AlleySounds.SandDusting(i)),
        ("ParrotSquawk", 3, (i, _) => AlleySounds.ParrotSquawk(i)),
    };

    /// <summary>The single clips that play as loops: their ends run into their starts.</summary>
    public static IReadOnlySet<string> LoopKeys { get; } = new HashSet<string>
    {
        "ball_roll", "ball_rollGutter", "ballRollSand", "laneOilMachine", "cosmicLaneDividerLoop", "chocolateFountainLoop",
        "pirateCaveAmbience", "torchBurningLoop",
    };

    /// <summary>Every single clip's key: the made ones, then the 34 spoken lines.</summary>
    public static IReadOnlyList<string> SingleKeys { get; } =
        MadeSingles().Select(s => s.key).Concat(StandardAnnouncerKeys).Concat(ParrotAnnouncerKeys).ToArray();

    /// <summary>Every clip set's label with its size.</summary>
    public static IReadOnlyList<(string label, int count)> SetLabels { get; } = MadeSets().Select(s => (s.label, s.count)).ToArray();

    /// <summary>The key of clip <paramref name="index"/> (from 0) of a set or a music label.</summary>
    public static string MemberKey(string label, int index) => $"{label}_{index + 1:00}";

    /// <summary>
    /// Puts every sound into the runtime's asset store; a key that is there already is left as it is. Every made
    /// sound leaves without an offset.
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var (key, make) in MadeSingles()) AddClip(assets, key, () => SoundKit.WithoutOffset(make(), LoopKeys.Contains(key)).ToClip(key));
        foreach (var key in StandardAnnouncerKeys.Concat(ParrotAnnouncerKeys)) AddClip(assets, key, () => VoiceLines.Load(assets, key));
        foreach (var (label, count, make) in MadeSets())
            for (int i = 0; i < count; i++)
            {
                int index = i;
                string key = MemberKey(label, i);
                AddClip(assets, key, () => SoundKit.WithoutOffset(make(index, count), loop: false).ToClip(key), label);
            }
        foreach (var label in MusicLabels)
            for (int t = 0; t < TracksPerTheme; t++)
            {
                int track = t;
                AddClip(assets, MemberKey(label, t), () => MusicTracks.Make(label, track), label);
            }
    }

    /// <summary>One clip made on its first load under <paramref name="key"/> (and its labels), unless the key is taken.</summary>
    internal static void AddClip(AssetRegistry assets, string key, Func<AudioClip?> make, params string[] labels)
    {
        if (assets.HasAddressable(key)) return;
        assets.AddAddressableFactory(key, () => Make(key, make)!, labels);
    }

    /// <summary>Makes one clip; whatever goes wrong fails only this clip's load, with a line in the log.</summary>
    private static AudioClip? Make(string key, Func<AudioClip?> make)
    {
        try
        {
            return make();
        }
        catch (Exception e)
        {
            Log.Warn($"The sound '{key}' could not be made: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
