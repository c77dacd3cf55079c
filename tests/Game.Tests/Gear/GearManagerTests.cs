/*
 * Checks the ball and pin managers by booting the real first scenes on a headless host and
 * stepping it at a fixed frame time, so loading can be observed frame by frame. GearRig starts the
 * runtime, optionally switches off asset bundles, swaps in generated catalogues and exposes the
 * two managers. A test then sets the save, theme or game mode, starts a manager routine through
 * Start, and drives it with Step or Finish before reading the results. The order matters: the save
 * and the game mode are read when a selection or load happens, so they are set first. Tests
 * dispose the rig, which detaches it from the log.
 */
using System.Collections;
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The first scene and the gear managers on a headless host, frame by frame with the registry's load
/// delay, in bundle mode (as the game starts) or resource mode. Routines a test starts run under a
/// runner of its own, as the front end and the game assets start them.
/// </summary>
public sealed class GearRig : IDisposable
{
    /// <summary>
    /// Holds routines only. Because they belong to this component and not to a manager, a manager's
    /// StopAllCoroutines reaches them only by cancelling the work they wait on.
    /// </summary>
    public sealed class Runner : Component { }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public LoadManager Loader { get; }
    public BallsAssetsManager Balls { get; }
    public PinsAssetsManager Pins { get; }
    public Runner Starter { get; }
    /// <summary>
    /// Filled by Hear under a lock. It includes warnings from the boot itself, since the rig
    /// listens before the first scene loads.
    /// </summary>
    public readonly List<string> Warnings = new();

    /// <summary>
    /// The order of steps is fixed: the boot scene creates the LoadManager, resource mode has to be
    /// set before the assets scene starts loading, and the gear managers exist only after that
    /// second scene. A null list keeps whatever catalogue the scene itself read.
    /// </summary>
    public GearRig(bool bundleMode = true, string? ballList = null, string? pinList = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 5 }) { FrameTime = 1.0 / 60.0 };
        Program.AddModules(Runtime, new InputModule(null, Runtime));
        GameScenes.RegisterAll(Runtime);
        // Subscribed before any scene loads so that boot warnings are heard too; Dispose takes the
        // handler off again.
        Log.Written += Hear;
        Runtime.Scenes.Load(Constants.SCENE_BOOT);
        Loader = LoadManager.instance!;
        if (!bundleMode)
        {
            GameEngine.instance!.UseAssetBundleLoading = false;
            // Bundles the boot scene already opened are closed and their fields cleared, so that
            // resource mode cannot be served from a bundle left open.
            foreach (var b in new[] { Loader.ballsPinsAssetBundle, Loader.ballsAssetBundle, Loader.pinsAssetBundle }) b?.Unload(true);
            Loader.ballsPinsAssetBundle = Loader.ballsAssetBundle = Loader.pinsAssetBundle = null;
        }
        Runtime.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        Balls = BallsAssetsManager.instance!;
        Pins = PinsAssetsManager.instance!;
        // Read before any ball is built, because models, names and masses are taken from the
        // catalogue rows.
        if (ballList is not null) Balls.ReadBallList(ballList, "rig balls");
        if (pinList is not null) Pins.ReadPinList(pinList, "rig pins");
        Starter = Runtime.Build(() => new SceneObject("Test Starter").AddComponent<Runner>());
        // the first scene's own loads (the sounds) are done before a test starts its own
        for (int f = 0; f < 120 && Runtime.Assets.PendingCount > 0; f++) Step();
    }

    private void Hear(string level, string message)
    {
        // The log is shared by all runtimes in the process, so only warnings raised while this
        // rig's runtime is current are kept; another test's warnings would otherwise break the
        // check that none were logged.
        if (level == "warn" && ReferenceEquals(Runtime.CurrentOrNull, Runtime)) lock (Warnings) Warnings.Add(message);
    }

    public Routine Start(IEnumerator routine) => Starter.StartCoroutine(routine);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the routine ends; fails after <paramref name="max"/> frames.</summary>
    public int Finish(Routine r, int max = 400)
    {
        // A routine that ends inside Start gives 0 frames. Reaching the limit fails the test
        // instead of looping forever.
        int frames = 0;
        while (r.IsRunning && frames < max) { Step(); frames++; }
        Assert.False(r.IsRunning, $"the routine did not end in {max} frames");
        return frames;
    }

    /// <summary>
    /// Builds catalogue text: a header line, then rows parted by carriage returns with fields
    /// parted by tabs, in the order of the columns. Row i has id "b" + i and weight 5 + 0.1 × i, so
    /// row 3 weighs 5.3. Row 0 is the free default and the others cost 300. The invariant culture
    /// keeps the decimal point on machines that write a comma.
    /// </summary>
    public static string BallList(int rows, Func<int, string>? asset = null) =>
        string.Join("\r", new[] { string.Join("\t", GearCatalogue.BallColumns) }.Concat(Enumerable.Range(0, rows).Select(i =>
        {
            // Without an asset function the names come from the look table and start again at its
            // beginning when there are more rows than looks, so the models exist.
            var name = asset?.Invoke(i) ?? GearLooks.Balls.Keys.ElementAt(i % GearLooks.Balls.Count);
            return string.Join("\t", "b" + i, "Classic", "Ball " + i, "Beginner", (5f + i * 0.1f).ToString(System.Globalization.CultureInfo.InvariantCulture), "1",
                "Polyester", name + GearModels.PHYSIC_MATERIAL_SUFFIX, GearModels.BALLS_GAME_PATH + name, GearModels.BALLS_FE_PATH + name + "_FE",
                name, name + "_FE", i == 0 ? "0" : "300", i == 0 ? "true" : "false", "true");
        })));

    /// <summary>
    /// The pin counterpart of BallList, with ids "p0", "p1" and so on. The weight is the same 1.55
    /// in all rows, so rows are told apart by id and asset, not by mass.
    /// </summary>
    public static string PinList(int rows, Func<int, string>? asset = null) =>
        string.Join("\r", new[] { string.Join("\t", GearCatalogue.PinColumns) }.Concat(Enumerable.Range(0, rows).Select(i =>
        {
            var name = asset?.Invoke(i) ?? GearLooks.Pins.Keys.ElementAt(i % GearLooks.Pins.Count);
            // The game body has to match the design's height, so a tall look names the tall body
            // in both the game path and the body column.
            bool tall = GearLooks.PinLookFor(name).tall;
            var body = tall ? GearModels.TALL_PIN_BODY : GearModels.PIN_BODY;
            return string.Join("\t", "p" + i, "Classic", "Pin " + i, "15 in", "1.55", "Maple", "Surlyn", GearModels.PINS_GAME_PATH + body,
                GearModels.PINS_FE_PATH + name, name, body, i == 0 ? "0" : "300", i == 0 ? "true" : "false", "true");
        })));

    public void Dispose()
    {
        // The log event outlives the rig. Left subscribed, it would keep the rig in memory and go
        // on calling it after the host is gone.
        Log.Written -= Hear;
        Host.Dispose();
    }
}

/// <summary>The gear managers' rules and routines: locks, selection, the carousel builds and loads, the game pins and the mends.</summary>
public class GearManagerTests
{
    /// <summary>
    /// Joins hand-written rows under a header with the same carriage returns that BallList and
    /// PinList use, so both kinds of row can be mixed.
    /// </summary>
    private static string Catalogue(string header, IEnumerable<string> rows) => string.Join("\r", new[] { header }.Concat(rows));

    // (collection, price, default, unlocked in the save) → locked, for balls and for pins
    public static IEnumerable<object[]> LockRows() => new[]
    {
        new object[] { "Classic", "500", "false", false, true, true },
        new object[] { "Classic", "500", "false", true, false, false },
        new object[] { "Classic", "0", "false", false, false, false },
        new object[] { "Classic", "500", "true", false, false, false },
        new object[] { "Premium", "2500", "false", false, false, false },
        new object[] { "V.I.P.", "5000", "false", false, false, true },  // the ball collection's spelling
        new object[] { "VIP", "5000", "false", false, true, false },     // the pin collection's spelling
        new object[] { "Classic", "cheap", "false", false, false, false }, // an unreadable price makes it free
    };

    /// <summary>
    /// The row under test sits at index 1, behind a generated default row at index 0. Ball and pin
    /// get the same collection, price and default flag, so where the two expected results differ,
    /// the managers' own rules differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockRows))]
    public void TheLockRule(string collection, string price, string isDefault, bool unlocked, bool ballLocked, bool pinLocked)
    {
        var ballRow = string.Join("\t", "id1", collection, "Ball", "Pro", "6.8", "2", "Urethane", "m", "p", "f", "a", "af", price, isDefault, "true");
        var pinRow = string.Join("\t", "id1", collection, "Pin", "15 in", "1.55", "Maple", "Surlyn", "g", "ap", "a", "ga", price, isDefault, "true");
        // Splitting the generated list at the carriage returns gives the header at 0 and the first
        // data row at 1; only that row is taken.
        using var rig = new GearRig(
            ballList: Catalogue(string.Join("\t", GearCatalogue.BallColumns), new[] { GearRig.BallList(1).Split('\r')[1], ballRow }),
            pinList: Catalogue(string.Join("\t", GearCatalogue.PinColumns), new[] { GearRig.PinList(1).Split('\r')[1], pinRow }));
        // Unlocked after the catalogue was read, which shows that the lock is worked out from the
        // save at the time of asking and not stored with the row.
        if (unlocked)
        {
            SaveLoadManager.instance.UnlockBall("id1");
            SaveLoadManager.instance.UnlockPin("id1");
        }
        Assert.Equal(ballLocked, rig.Balls.IsIndexLocked(1));
        Assert.Equal(pinLocked, rig.Pins.IsIndexLocked(1));
        // Run for the free rows as well: unlocking something already open must leave it open and
        // still write its id to the save.
        rig.Balls.UnlockBallByIndex(1);
        rig.Pins.UnlockPinByIndex(1);
        Assert.False(rig.Balls.IsIndexLocked(1));
        Assert.False(rig.Pins.IsIndexLocked(1));
        Assert.True(SaveLoadManager.instance.UnlockedBall("id1") && SaveLoadManager.instance.UnlockedPin("id1"));
    }

    [Fact]
    public void AnIndexOutsideTheCatalogueThrowsAndChangesNothing()
    {
        using var rig = new GearRig(ballList: GearRig.BallList(3), pinList: GearRig.PinList(3));
        var save = SaveLoadManager.instance;
        int unlockedBalls = save.unlockedBalls?.Count ?? 0, unlockedPins = save.unlockedPins?.Count ?? 0;
        // With three rows the valid indexes are 0 to 2, so 3 is the first one past the end.
        foreach (int bad in new[] { -1, 3, 99 })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Balls.IsIndexLocked(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Balls.UnlockBallByIndex(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Balls.GetBallInfo_ApprovedTKQA(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Balls.GetPriceByIndex(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Pins.IsIndexLocked(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Pins.UnlockPinByIndex(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => rig.Pins.GetPinInfo_Weight_Imperial(bad));
        }
        // The failed unlock calls must throw before they touch the save. A list that does not
        // exist yet counts as empty.
        Assert.Equal(unlockedBalls, save.unlockedBalls?.Count ?? 0);
        Assert.Equal(unlockedPins, save.unlockedPins?.Count ?? 0);
    }

    [Theory]
    [InlineData("b3", false, 3, "b3")]
    [InlineData("nobody", false, 0, "b0")]   // an unknown id selects row 0, which is saved
    [InlineData("b3", true, 3, "before")]     // the tutorial selects but does not save
    [InlineData("B3", false, 0, "b0")]        // ids compare exactly
    public void SelectingByIdSelectsTheRowAndSavesItOutsideTheTutorial(string id, bool tutorial, int row, string saved)
    {
        using var rig = new GearRig(ballList: GearRig.BallList(5), pinList: GearRig.PinList(5));
        var save = SaveLoadManager.instance;
        save.currentBall = "before";
        save.currentPin = "before";
        if (tutorial) rig.Loader.currentGameMode = Game.GAME_MODE.TUTORIAL;
        rig.Balls.SelectPrefabFromID(id);
        // Turns the ball id into the matching pin id: "b3" becomes "p3" and "B3" becomes "P3".
        // "nobody" becomes "nopody", which is just as unknown.
        rig.Pins.SelectPrefabFromID(id.Replace('b', 'p').Replace('B', 'P'));
        Assert.Equal((row, row), (rig.Balls.GetSelectedBallIndex(), rig.Pins.GetSelectedPinIndex()));
        Assert.Equal(saved, save.currentBall);
        // "before" is left as it is, because swapping its letter would give "pefore", which was
        // never saved.
        Assert.Equal(saved == "before" ? saved : saved.Replace('b', 'p'), save.currentPin);
    }

    [Fact]
    public void TheCarouselsFacedItemIsWhatIsEquipped()
    {
        using var rig = new GearRig(ballList: GearRig.BallList(6), pinList: GearRig.PinList(6));
        var (balls, pins) = rig.Runtime.Build(() => (new SceneObject("Balls Carousel").AddComponent<BallsCarousel>(), new SceneObject("Pins Carousel").AddComponent<PinsCarousel>()));
        // The faced items differ between the two carousels, so a manager reading the wrong one
        // would equip the wrong row.
        balls.itemIndex = 4;
        pins.itemIndex = 2;
        rig.Balls.SelectPrefabFromCarousel();
        rig.Pins.SelectPrefabFromCarousel();
        Assert.Equal(("b4", "p2"), (SaveLoadManager.instance.currentBall, SaveLoadManager.instance.currentPin));
        // Goes back to row 0, the row BallList marks as the default.
        rig.Balls.SelectDefaultBall();
        Assert.Equal(0, rig.Balls.GetSelectedBallIndex());
    }

    [Theory]
    [InlineData("40", true)]
    [InlineData("33", true)]
    [InlineData("34", true)]
    [InlineData("040", false)]
    [InlineData("4", false)]
    [InlineData("40 ", false)]
    public void OnlyTheThreeTallIdsAreTallPins(string id, bool tall)
    {
        // Collection, height and weight say "tall" in all cases and only the id changes, so the id
        // alone decides. "040" and "40 " fail because ids are compared as text, not as numbers.
        var row = string.Join("\t", id, "Tall", "Pin", "18 in", "1.7", "Maple", "Surlyn", "g", "ap", "a", "ga", "100", "false", "false");
        using var rig = new GearRig(pinList: Catalogue(string.Join("\t", GearCatalogue.PinColumns), new[] { GearRig.PinList(1).Split('\r')[1], row }));
        rig.Pins.SelectPrefabFromID(id);
        Assert.Equal(tall, rig.Pins.IsTallPinSelected());
        // in the tutorial too the selected row decides, though its game pins are the default row's
        rig.Loader.currentGameMode = Game.GAME_MODE.TUTORIAL;
        Assert.Equal(tall, rig.Pins.IsTallPinSelected());
    }

    [Fact]
    public void APinsWeightReadsInPoundsAndOunces()
    {
        // 1.53 kg is about 3.373 lb; the 0.373 lb left over is about 5.97 oz, shown as 6. Cutting
        // off the fraction would show 5.
        var row = string.Join("\t", "x", "Classic", "Pin", "15 in", "1.53", "Maple", "Surlyn", "g", "ap", "a", "ga", "100", "false", "true");
        using var rig = new GearRig(pinList: Catalogue(string.Join("\t", GearCatalogue.PinColumns), new[] { row }));
        Assert.Equal("3 <size=51>LBS</size> 6 <size=51>OZ</size>", rig.Pins.GetPinInfo_Weight_Imperial(0));
    }

    /// <summary>
    /// The pass steps one further out each time, left before right, and wraps at the ends. From 2
    /// of 8: 1 and 3, then 0 and 4, then 7 (wrapped from -1) and 5, and last 6, which both sides
    /// reach and which is visited once. The selected index itself is left out, so a single item
    /// gives an empty order.
    /// </summary>
    [Theory]
    [InlineData(8, 2, new[] { 1, 3, 0, 4, 7, 5, 6 })]
    [InlineData(8, 0, new[] { 7, 1, 6, 2, 5, 3, 4 })]
    [InlineData(2, 0, new[] { 1 })]
    [InlineData(2, 1, new[] { 0 })]
    [InlineData(1, 0, new int[0])]
    [InlineData(0, 0, new int[0])]
    public void TheOutwardPassVisitsLeftAndRightOfTheSelectionUntilTheSidesMeet(int count, int selected, int[] order) =>
        Assert.Equal(order, GearLoads.Outward(selected, count));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlaceholdersAreBuiltOneAFrameThenTheSavedBallAndPinAreSelected(bool bundleMode)
    {
        using var rig = new GearRig(bundleMode, GearRig.BallList(7), GearRig.PinList(7));
        SaveLoadManager.instance.currentBall = "b4";
        SaveLoadManager.instance.currentPin = "p5";
        Assert.Equal((0, 0), (rig.Balls.GetBallCount(), rig.Pins.GetPinCount()));
        var pins = rig.Start(rig.Pins.LoadPreloadFEPins());
        var built = new List<int>();
        // Counts the finished pins after each frame. The elements convert to true only while the
        // object exists, so empty slots are not counted.
        while (pins.IsRunning) { rig.Step(); built.Add(rig.Pins._fePins!.Count(p => p)); }
        // the placeholder loads in a frame, then one pin a frame
        Assert.Equal(Enumerable.Range(0, 8), built.Take(8));
        Assert.True(rig.Pins.AreFEPinsLoaded());
        Assert.Equal(5, rig.Pins.GetSelectedPinIndex());
        Assert.Equal(7, rig.Pins.GetPinCount());
        Assert.Equal(rig.Pins.pinXMLs.Select(p => p.asset), rig.Pins.GetFEPins()!.Select(t => t!.gameObject.name));

        var balls = rig.Start(rig.Balls.LoadAllPreloadBalls());
        rig.Finish(balls);
        Assert.True(rig.Balls.AreAllBallsLoaded());
        Assert.Equal(4, rig.Balls.GetSelectedBallIndex());
        var row = rig.Balls.ballXMLs[3];
        // For row 3 the name is the front-end asset without "_FE", followed by the row's pounds,
        // such as "name_6lbs" for 6 pounds.
        Assert.Equal((row.assetFE + "_" + row.lbs + "lbs").Replace("_FE", ""), rig.Balls.GetAllBalls()![3]!.gameObject.name);
        Assert.All(rig.Balls._balls!, b => Assert.False(b!.IsRendererEnabled()));
        Assert.Equal(row.weight, rig.Balls._balls![3]!.GetMass());

        // again: nothing is built, the saved ball is only selected once more
        var first = rig.Balls._balls![0];
        SaveLoadManager.instance.currentBall = "b6";
        var again = rig.Start(rig.Balls.LoadAllPreloadBalls());
        // With the balls already built the routine runs to its end inside Start, so it is over
        // before any frame is stepped.
        Assert.False(again.IsRunning);
        Assert.Same(first, rig.Balls._balls![0]);
        Assert.Equal(6, rig.Balls.GetSelectedBallIndex());

        rig.Balls.UnloadAllBalls();
        rig.Pins.UnloadFEPins();
        Assert.Equal((0, 0), (rig.Balls.GetBallCount(), rig.Pins.GetPinCount()));
        Assert.False(rig.Balls.AreAllBallsLoaded() || rig.Pins.AreFEPinsLoaded());
        // both arrays are forgotten: no transform of a destroyed pin is handed to a carousel
        Assert.Null(rig.Pins.GetFEPins());
        Assert.Null(rig.Balls.GetAllBalls());
        // The variable still holds a reference; it converts to false because the ball behind it
        // was destroyed.
        Assert.False(first);
    }

    /// <summary>The rows in the order their carousel models became full ones.</summary>
    private static List<int> FullOrder(GearRig rig, Func<int, bool> isFull, int rows, Routine? running = null, int frames = 300)
    {
        // Notes a row the first time it is seen full. Rows that fill in the same frame are noted
        // by index, and if the frames run out a shorter list comes back, so the caller's
        // comparison fails.
        var order = new List<int>();
        for (int f = 0; f < frames && order.Count < rows; f++)
        {
            rig.Step();
            for (int i = 0; i < rows; i++) if (!order.Contains(i) && isFull(i)) order.Add(i);
        }
        return order;
    }

    [Theory]
    [InlineData(true, 8, 2)]
    [InlineData(false, 8, 2)]
    [InlineData(true, 2, 1)]
    [InlineData(false, 1, 0)]
    public void EveryFullModelLoadsSelectedFirstThenOutwardInBothModes(bool bundleMode, int rows, int selected)
    {
        using var rig = new GearRig(bundleMode, GearRig.BallList(rows), GearRig.PinList(rows));
        SaveLoadManager.instance.currentBall = "b" + selected;
        SaveLoadManager.instance.currentPin = "p" + selected;
        // Both sets of placeholders have to stand before the full loads start, since the full
        // models are put into them.
        rig.Finish(rig.Start(rig.Balls.LoadAllPreloadBalls()));
        rig.Finish(rig.Start(rig.Pins.LoadPreloadFEPins()));
        // For 8 rows with 2 selected this is 2, 1, 3, 0, 4, 7, 5, 6.
        var expected = new[] { selected }.Concat(GearLoads.Outward(selected, rows)).ToList();

        // straight to the ball screen, the selected ball never loaded before
        rig.Balls.LoadAllBalls();
        Assert.Equal(expected, FullOrder(rig, i => rig.Balls._balls![i]!.IsFullyLoaded(), rows));
        Assert.All(rig.Balls._balls!, b => Assert.Null(b!.transform.Find(Ball.LOADING_OBJECT)));

        // the pin screen: the balls go back to placeholders first, and in bundle mode their bundle closes
        rig.Pins.LoadAllFEPins();
        Assert.Equal(expected, FullOrder(rig, i => rig.Pins._fePins![i]!.IsFullyLoaded(), rows));
        Assert.All(rig.Balls._balls!, b => Assert.False(b!.IsFullyLoaded()));
        Assert.All(rig.Balls._balls!, b => Assert.Contains(b!.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.name.StartsWith(Ball.LOADING_OBJECT)));
        Assert.Null(rig.Loader.ballsAssetBundle);
        // The generated rows name only models the look tables hold, so any warning here means a
        // load asked for a wrong path or name.
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void TheTwoGearScreensCancelEachOthersLoads()
    {
        using var rig = new GearRig(true, GearRig.BallList(8), GearRig.PinList(8));
        rig.Finish(rig.Start(rig.Balls.LoadAllPreloadBalls()));
        rig.Finish(rig.Start(rig.Pins.LoadPreloadFEPins()));
        rig.Balls.LoadAllBalls();
        // Stops as soon as two balls are full, and the range check then proves that the load is
        // caught midway: at least one of the eight must still be waiting, or there would be
        // nothing to cancel.
        for (int f = 0; f < 60 && rig.Balls._balls!.Count(b => b!.IsFullyLoaded()) < 2; f++) rig.Step();
        Assert.InRange(rig.Balls._balls!.Count(b => b!.IsFullyLoaded()), 2, 7);
        // the pin screen opens before the balls are done: no ball loads any more, the loaded ones go back
        rig.Pins.LoadAllFEPins();
        rig.Step(60);
        Assert.All(rig.Balls._balls!, b => Assert.False(b!.IsFullyLoaded()));
        Assert.All(rig.Pins._fePins!, p => Assert.True(p!.IsFullyLoaded()));
        Assert.Null(rig.Loader.ballsAssetBundle);

        // and back: the balls reopen their bundle, the pins drop theirs
        rig.Balls.LoadAllBalls();
        rig.Step(2);
        rig.Balls.LoadSelectedFEBall(); // the gear hub in between stops the outward pass
        rig.Step(60);
        Assert.All(rig.Pins._fePins!, p => Assert.False(p!.IsFullyLoaded()));
        Assert.Null(rig.Loader.pinsAssetBundle);
        Assert.True(rig.Loader.ballsAssetBundle is { isLoaded: true });
        Assert.True(rig.Balls._balls![rig.Balls.GetSelectedBallIndex()]!.IsFullyLoaded());
        // At least the selected ball is full, and at most 7 of 8 are: had the outward pass gone
        // on, the 60 frames would have filled all of them.
        Assert.InRange(rig.Balls._balls!.Count(b => b!.IsFullyLoaded()), 1, 7);
    }

    [Fact]
    public void AFullModelGoesToTheRowWhoseLoadBegan()
    {
        using var rig = new GearRig(true, GearRig.BallList(6), GearRig.PinList(6));
        rig.Finish(rig.Start(rig.Balls.LoadAllPreloadBalls()));
        rig.Finish(rig.Start(rig.Pins.LoadPreloadFEPins()));
        rig.Balls.SelectPrefabFromID("b2");
        rig.Pins.SelectPrefabFromID("p2");
        // The target row must be fixed here, when the load begins. If it were looked up on
        // completion, the model of row 2 would land in row 5, which is selected by then.
        rig.Balls.LoadSelectedFEBall();
        rig.Pins.LoadSelectedFEPin();
        // the player equips another before the models have loaded
        rig.Balls.SelectPrefabFromID("b5");
        rig.Pins.SelectPrefabFromID("p5");
        rig.Step(10);
        Assert.True(rig.Balls._balls![2]!.IsFullyLoaded() && rig.Pins._fePins![2]!.IsFullyLoaded());
        Assert.False(rig.Balls._balls![5]!.IsFullyLoaded() || rig.Pins._fePins![5]!.IsFullyLoaded());
        Assert.Contains(rig.Balls._balls![2]!.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.name == rig.Balls.ballXMLs[2].assetFE + "(Clone)");
        // a second load of a loaded model loads nothing
        int pending = rig.Runtime.Assets.PendingCount;
        // Row 2 is already full, so the count of pending loads must not move.
        rig.Balls.SelectPrefabFromID("b2");
        rig.Balls.LoadSelectedFEBall();
        Assert.Equal(pending, rig.Runtime.Assets.PendingCount);
    }

    [Theory]
    [InlineData(Environment.THEME.STANDARD, 20)]
    [InlineData(Environment.THEME.STANDARD_COSMIC, 20)]
    [InlineData(Environment.THEME.STANDARD_CHAMPIONS, 20)]
    [InlineData(Environment.THEME.PIRATE, 10)]
    [InlineData(Environment.THEME.CANDY, 10)]
    public void GamePinsAreTwentyInTheHallsAndTenInTheCaveAndGardenOneAFrame(Environment.THEME theme, int count)
    {
        using var rig = new GearRig(pinList: GearRig.PinList(3));
        // Both the loader's theme and the equipped environment are set, so the two agree on the
        // alley whose pin count is expected.
        rig.Loader.currentTheme = theme;
        GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
        rig.Pins.SelectPrefabFromID("p1");
        var build = rig.Start(rig.Pins.LoadGamePins());
        int frames = rig.Finish(build);
        // One pin a frame takes count frames; the four to spare leave room for the loads that come
        // before the first pin.
        Assert.InRange(frames, count, count + 4);
        Assert.Equal(count, rig.Pins.GetTotalAlleyPinCount());
        var row = rig.Pins.pinXMLs[1];
        Assert.All(rig.Pins.GetGamePins(), p =>
        {
            Assert.Equal(row.asset, p!.gameObject.name);
            Assert.Equal(row.weight, p.GetRigidbody().mass);
            Assert.DoesNotContain(p.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.layer == Layers.OUTLINE);
            Assert.NotEmpty(p.GetClothSphereColliders());
        });
        // handed out in order, the first again after the last
        var first = Enumerable.Range(0, count).Select(_ => rig.Pins.GetNextPin()).ToList();
        Assert.Equal(rig.Pins.GetGamePins(), first);
        // One call past the last pin starts again at the first.
        Assert.Same(first[0], rig.Pins.GetNextPin());
    }

    [Fact]
    public void PinsRebuiltFewerForAnotherAlleyAreNeverReadPast()
    {
        using var rig = new GearRig();
        rig.Finish(rig.Start(rig.Pins.LoadGamePins()));
        // Moves the hand-out position on by fifteen, while the candy alley builds ten pins. A
        // position kept over the unload would miss the first pin or read past the end.
        for (int i = 0; i < 15; i++) rig.Pins.GetNextPin();
        rig.Pins.UnloadGamePins();
        // Between unload and rebuild there are no pins, and asking for one gives null instead of
        // throwing.
        Assert.Null(rig.Pins.GetNextPin());
        rig.Loader.currentTheme = Environment.THEME.CANDY;
        rig.Finish(rig.Start(rig.Pins.LoadGamePins()));
        var next = rig.Pins.GetNextPin();
        Assert.Same(rig.Pins.GetGamePins()[0], next);
    }

    [Fact]
    public void ARestartDuringTheBuildResetsOnlyThePinsBuilt()
    {
        using var rig = new GearRig();
        var build = rig.Start(rig.Pins.LoadGamePins());
        rig.Step(5);
        // Makes sure the build is still under way: the array has its full length from the start,
        // and slots not built yet hold null, which the two resets below must step over.
        Assert.Contains(rig.Pins.GetGamePins(), p => p is null);
        var built = rig.Pins.GetGamePins().Where(p => p is not null).ToList();
        built[0]!.SetPosition(new Vector3(1f, 0f, 17f));
        rig.Pins.ResetGamePins();
        rig.Pins.OnRestart();
        Assert.Equal(Vector3.Zero, built[0]!.transform.position);
        Assert.False(built[0]!.IsRendererEnabled());
        rig.Finish(build);
        // The reset must not stop the build, which goes on to fill the remaining slots.
        Assert.All(rig.Pins.GetGamePins(), p => Assert.True(p));
    }

    [Fact]
    public void AModelTheGameLacksIsLoggedAndTheStandardOneTakesItsPlace()
    {
        // Neither name is in the look tables, so model and physics material are both missing for
        // these rows.
        using var rig = new GearRig(true, GearRig.BallList(2, _ => "ball_lost"), GearRig.PinList(2, _ => "pin_lost"));
        rig.Balls.SelectPrefabFromID("b1");
        rig.Pins.SelectPrefabFromID("p1");
        rig.Finish(rig.Start(rig.Pins.LoadGamePins()));
        rig.Finish(rig.Start(rig.Balls.LoadSelectedBall()));
        var ball = rig.Balls.GetSelectedBall()!;
        Assert.NotNull(ball);
        // Only the look is replaced. The name takes the standard model but keeps the row's own
        // pounds, and the mass below is still the row's weight.
        Assert.Equal(GearModels.STANDARD_BALL + "_" + rig.Balls.ballXMLs[1].lbs + "lbs", ball.gameObject.name);
        Assert.NotNull(ball.GetCollider()!.sharedMaterial);
        Assert.Equal(rig.Balls.ballXMLs[1].weight, ball.GetMass());
        Assert.All(rig.Pins.GetGamePins(), p => Assert.NotNull(p!.transform.Find("bowling_pin/" + GearModels.STANDARD_PIN)));
        Assert.Contains(rig.Warnings, w => w.Contains("ball_lost") && w.Contains("standard"));
        Assert.Contains(rig.Warnings, w => w.Contains("ball_lost_PM"));
        Assert.Contains(rig.Warnings, w => w.Contains("pin_lost"));
    }

    [Fact]
    public void StoppingAManagersRoutinesCancelsItsLoadsAndTheirWaiters()
    {
        using var rig = new GearRig();
        var build = rig.Start(rig.Pins.LoadGamePins());
        // Start runs the routine up to its first wait, so its load is pending before any frame is
        // stepped.
        Assert.True(rig.Runtime.Assets.PendingCount > 0);
        rig.Pins.StopAllCoroutines();
        rig.Step(2);
        // The build belongs to the rig's runner, not to the pin manager. It ends because the load
        // it waits on is cancelled; otherwise it would wait forever.
        Assert.False(build.IsRunning);
        Assert.Equal(0, rig.Runtime.Assets.PendingCount);
        Assert.All(rig.Pins.GetGamePins(), p => Assert.Null(p));

        var ball = rig.Start(rig.Balls.LoadSelectedBall());
        rig.Balls.UnloadAllBalls(); // stops every routine of the ball manager
        rig.Step(3);
        Assert.False(ball.IsRunning);
        Assert.Null(rig.Balls.GetSelectedBall());
    }

    [Fact]
    public void TheTutorialBuildsFromTheDefaultRowAndShowsOffRowsFiveAndFourteen()
    {
        // Sixteen rows, because the tutorial pin comes from row 14 and a shorter catalogue would
        // not reach it.
        using var rig = new GearRig(true, GearRig.BallList(16), GearRig.PinList(16));
        // Row 3 is selected before the tutorial begins, so finding row 0 in the built pins and
        // ball proves that the selection is passed over.
        rig.Balls.SelectPrefabFromID("b3");
        rig.Pins.SelectPrefabFromID("p3");
        rig.Loader.currentGameMode = Game.GAME_MODE.TUTORIAL;
        rig.Finish(rig.Start(rig.Pins.LoadGamePins()));
        rig.Finish(rig.Start(rig.Pins.LoadTutorialPins()));
        rig.Finish(rig.Start(rig.Balls.LoadTutorialBalls()));
        rig.Finish(rig.Start(rig.Balls.LoadSelectedBall()));
        Assert.All(rig.Pins.GetGamePins(), p => Assert.Equal(rig.Pins.pinXMLs[0].asset, p!.gameObject.name));
        Assert.StartsWith(rig.Balls.ballXMLs[0].asset + "_", rig.Balls.GetSelectedBall()!.gameObject.name);
        var tutorialBall = rig.Balls.GetNextTutorialBall()!;
        // A second call hands out the same ball again.
        Assert.Same(tutorialBall, rig.Balls.GetNextTutorialBall());
        Assert.StartsWith(rig.Balls.ballXMLs[5].asset, tutorialBall.gameObject.name);
        var tutorialPin = rig.Pins.GetNextTutorialPin()!;
        Assert.NotNull(tutorialPin.transform.Find("bowling_pin/" + rig.Pins.pinXMLs[14].asset));
        Assert.False(tutorialPin.IsRendererEnabled() || tutorialBall.IsRendererEnabled());

        rig.Pins.UnloadTutorialPins();
        rig.Balls.UnloadTutorialBalls();
        // Both variables still hold references; they convert to false once the objects are
        // destroyed.
        Assert.False(tutorialPin || tutorialBall);
        Assert.Null(rig.Pins.GetNextTutorialPin());
    }
}
