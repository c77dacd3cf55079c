/*
 * Loads the boot scene on a headless host and holds the parsed ball and pin lists up against rules
 * for the shipped data. xUnit builds a new instance for each fact, so the constructor's load runs
 * afresh each time and Dispose takes it down again. The facts read rows through the two managers
 * and go back to the raw text with RawRows where parsing could hide a lost row or a bad cell. Log
 * lines about the lists are gathered from before the load, so a complaint made during it can still
 * fail a fact.
 */
using System.Text.RegularExpressions;

namespace Tenpin.Tests;

/// <summary>
/// The ball and pin catalogues the game ships, read as the gear managers read them: their sizes and
/// fixed rows, ids, prices, weights and approvals, and every model and material they name found in
/// both loading modes.
/// </summary>
public class ShippedCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new(1);
    private readonly List<string> warnings = new();
    private readonly BallsAssetsManager balls;
    private readonly PinsAssetsManager pins;

    public ShippedCatalogueTests()
    {
        // Subscribed before the scene loads, because the lists are read during the load and a line
        // written then would otherwise be missed.
        Log.Written += Hear;
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        // The instances are taken only after the load; the null-forgiving marks mean a missing
        // manager shows up as a null reference in the first fact that uses it.
        balls = BallsAssetsManager.instance!;
        pins = PinsAssetsManager.instance!;
    }

    private void Hear(string level, string message)
    {
        // another test's game may be reading a broken list at the same time: only this host's lines count
        if (!ReferenceEquals(Runtime.CurrentOrNull, host.Runtime)) return;
        // The lock is there because the log event is shared and may be raised from another test's
        // thread while this list is being added to.
        if (message.Contains("BallList") || message.Contains("PinList")) lock (warnings) warnings.Add(message);
    }

    public void Dispose()
    {
        // The event outlives the test, so a handler left on it would keep this instance alive and
        // go on hearing later tests.
        Log.Written -= Hear;
        host.Dispose();
    }

    /// <summary>
    /// Dropping the line feeds first lets a file with CR LF endings and one with bare CR split
    /// alike. The first line is skipped as the header, and the cells stay as text, so column
    /// numbers here count from 0.
    /// </summary>
    private static string[][] RawRows(string path) =>
        GameDataFolder.ReadText(path)!.Replace("\n", "").Split('\r').Skip(1).Select(r => r.Split('\t')).ToArray();

    [Fact]
    public void BothFilesReadWithoutAWordInTheLog()
    {
        Assert.Empty(warnings);
        // A closing carriage return would give RawRows an extra empty row, so the counts compared
        // below rely on there being none.
        Assert.False(GameDataFolder.ReadText(GearCatalogue.BALL_LIST)!.EndsWith('\r'));
        Assert.False(GameDataFolder.ReadText(GearCatalogue.PIN_LIST)!.EndsWith('\r'));
        // Equal counts show that no line was dropped by the parser: a list with a header and 20
        // lines must give 20 balls.
        Assert.Equal(RawRows(GearCatalogue.BALL_LIST).Length, balls.ballXMLs.Count);
        Assert.Equal(RawRows(GearCatalogue.PIN_LIST).Length, pins.pinXMLs.Count);
    }

    [Fact]
    public void SizesIdsAndTheRowsWithARole()
    {
        // the shadow pool of 44 also serves the game ball and the tutorial's ball
        Assert.InRange(balls.ballXMLs.Count, 6, 42);
        Assert.True(pins.pinXMLs.Count >= 15);
        Assert.Equal(balls.ballXMLs.Count, balls.ballXMLs.Select(b => b.id).Distinct().Count());
        Assert.Equal(pins.pinXMLs.Count, pins.pinXMLs.Select(p => p.id).Distinct().Count());

        // row 0 is the default of each, and the only one
        Assert.Equal((0, 0), (balls.defaultIndex, balls.GetSelectedBallIndex()));
        Assert.Equal((0, 0), (pins.defaultIndex, pins.GetSelectedPinIndex()));
        // Pairs each row with its index and keeps the defaults. The result is [0] only when row 0
        // is marked and no other row is, so a missing, second or misplaced default fails.
        Assert.Equal(new[] { 0 }, balls.ballXMLs.Select((b, i) => (b, i)).Where(x => x.b.isDefault).Select(x => x.i));
        Assert.Equal(new[] { 0 }, pins.pinXMLs.Select((p, i) => (p, i)).Where(x => x.p.isDefault).Select(x => x.i));

        // the tutorial's showpieces, and the tall pins on the tall body
        Assert.True(balls.ballXMLs.Count > BallsAssetsManager.TUTORIAL_BALL_ROW && pins.pinXMLs.Count > PinsAssetsManager.TUTORIAL_PIN_ROW);
        var tall = pins.pinXMLs.Where(p => PinsAssetsManager.TALL_PIN_IDS.Contains(p.id)).ToList();
        Assert.Equal(3, tall.Count);
        // Comparing two booleans checks both directions: a listed tall pin must use the tall body,
        // and a pin not listed must not. The next line asks the same of the looks.
        Assert.All(pins.pinXMLs, p => Assert.Equal(tall.Contains(p), p.gameAsset == GearModels.TALL_PIN_BODY));
        Assert.All(pins.pinXMLs, p => Assert.Equal(tall.Contains(p), GearLooks.PinLookFor(p.asset).tall));
    }

    [Fact]
    public void PricesCollectionsAndLocks()
    {
        // every price cell is a plain whole number: none makes an item free by accident
        foreach (var (rows, column) in new[] { (RawRows(GearCatalogue.BALL_LIST), 12), (RawRows(GearCatalogue.PIN_LIST), 11) })
            Assert.All(rows, r => Assert.Matches(new Regex(@"^\d+$"), r[column]));
        Assert.Contains(balls.ballXMLs, b => b.collection == "Premium");
        Assert.Contains(balls.ballXMLs, b => b.collection == "V.I.P.");
        Assert.Contains(pins.pinXMLs, p => p.collection == "Premium");
        Assert.Contains(pins.pinXMLs, p => p.collection == "VIP");

        for (int i = 0; i < balls.ballXMLs.Count; i++)
        {
            var b = balls.ballXMLs[i];
            // The "or" belongs to the pattern, so this reads as default, or free, or in one of two
            // collections. Balls spell the collection "V.I.P." and pins "VIP"; mixing the two
            // would turn open gear into locked gear here.
            bool open = b.isDefault || b.price == 0 || b.collection is "Premium" or "V.I.P.";
            Assert.Equal(!open, balls.IsIndexLocked(i));
            // Free rows and the default are left out, since their price need not lie in the range
            // for gear that is paid for.
            if (!b.isDefault && b.price != 0) Assert.InRange(b.price, 100, 5000);
        }
        for (int i = 0; i < pins.pinXMLs.Count; i++)
        {
            var p = pins.pinXMLs[i];
            bool open = p.isDefault || p.price == 0 || p.collection is "Premium" or "VIP";
            Assert.Equal(!open, pins.IsIndexLocked(i));
            if (!p.isDefault && p.price != 0) Assert.InRange(p.price, 100, 5000);
        }
        // At least one locked row must exist in each list, or the loops above could pass without
        // ever testing a lock.
        Assert.Contains(Enumerable.Range(0, balls.ballXMLs.Count), balls.IsIndexLocked);
        Assert.Contains(Enumerable.Range(0, pins.pinXMLs.Count), pins.IsIndexLocked);

        // the gear screens offer Use for exactly the gear the managers let be played: no shipped row falls
        // between the screens' collections and the managers' spellings of them
        Assert.All(Enumerable.Range(0, balls.ballXMLs.Count), i => Assert.Equal(!balls.IsIndexLocked(i), GearController.IsBallAvailable(balls, i)));
        Assert.All(Enumerable.Range(0, pins.pinXMLs.Count), i => Assert.True(!pins.IsIndexLocked(i) == GearController.IsPinAvailable(pins, i),
                                                                           $"{pins.pinXMLs[i].name} ({pins.pinXMLs[i].collection})"));
    }

    [Fact]
    public void WeightsAndApprovals()
    {
        Assert.All(balls.ballXMLs, b => Assert.InRange(b.lbs, 6, 16));
        var standard = pins.pinXMLs.Where(p => p.gameAsset == GearModels.PIN_BODY).ToList();
        var tall = pins.pinXMLs.Except(standard).ToList();
        // Weights are compared in ounces, from 54 to 58: a pin of 3 lb 8 oz gives 3 * 16 + 8 = 56
        // and passes.
        Assert.All(standard, p => Assert.InRange(p.lbs * 16 + p.oz, 3 * 16 + 6, 3 * 16 + 10));
        Assert.All(tall, t => Assert.True(t.weight > standard.Max(p => p.weight), $"{t.name} is no heavier than the standard pins"));
        // Keeps pounds and ounces in normal form. A row of 2 lb 24 oz also comes to 56 ounces and
        // would pass the range above, but fails here.
        Assert.All(pins.pinXMLs, p => Assert.InRange(p.oz, 0, 15));

        Assert.True(balls.GetBallInfo_ApprovedTKQA(0) && pins.GetPinInfo_ApprovedTKQA(0));
        Assert.All(tall, t => Assert.False(t.approvedTKQA));
        Assert.Contains(balls.ballXMLs, b => !b.approvedTKQA);
        Assert.Contains(pins.pinXMLs, p => !p.approvedTKQA && !tall.Contains(p));
    }

    [Fact]
    public void EveryModelAndMaterialTheCataloguesNameIsFoundInBothModes()
    {
        var assets = host.Runtime.Assets;
        // Turns a null load into a failure that names the type and path, so a bad cell in a list
        // can be found from the message alone.
        T Resource<T>(string path) where T : class => assets.Load<T>(path) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at '{path}'");
        var shared = assets.LoadBundle(GearModels.BALLS_PINS_BUNDLE)!;
        var ballBundle = assets.LoadBundle(GearModels.BALLS_BUNDLE)!;
        var pinBundle = assets.LoadBundle(GearModels.PINS_BUNDLE)!;
        T InBundle<T>(AssetBundle b, string name) where T : class => b.LoadAsset<T>(name) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} '{name}' in {b.name}");

        foreach (var (path, name) in new[] { (GearModels.BALLS_FE_PATH, GearModels.BALL_PLACEHOLDER), (GearModels.BALLS_FE_PATH, GearModels.BALL_DROPPED),
                                             (GearModels.PINS_FE_PATH, GearModels.PIN_PLACEHOLDER), (GearModels.PINS_FE_PATH, GearModels.PIN_DROPPED) })
        {
            // Loose assets are looked up by folder path plus name, bundled ones by bare name, so
            // each model is asked for twice.
            Resource<Prefab>(path + name);
            InBundle<Prefab>(shared, name);
        }
        foreach (var b in balls.ballXMLs)
        {
            Resource<Prefab>(b.gamePrefabPath);
            Resource<Prefab>(b.fePrefabPath);
            Resource<PhysicsMaterial>(GearModels.BALL_PHYSIC_MATERIALS_PATH + b.physicMaterial);
            InBundle<Prefab>(ballBundle, b.asset);
            InBundle<Prefab>(ballBundle, b.assetFE);
            Assert.Equal(0f, InBundle<PhysicsMaterial>(ballBundle, b.physicMaterial).dynamicFriction);
            Assert.True(GearLooks.Balls.ContainsKey(b.asset), $"ball '{b.asset}' has no look of its own");
        }
        foreach (var p in pins.pinXMLs)
        {
            Resource<Prefab>(p.gamePrefabPath);
            Resource<Prefab>(p.assetPath);
            // A pin's two models come from different bundles, the body from the shared one and the
            // other from the pins' own, while both ball models are in the balls' bundle.
            InBundle<Prefab>(shared, p.gameAsset);
            InBundle<Prefab>(pinBundle, p.asset);
            Assert.True(GearLooks.Pins.ContainsKey(p.asset), $"pin '{p.asset}' has no look of its own");
        }
    }
}
