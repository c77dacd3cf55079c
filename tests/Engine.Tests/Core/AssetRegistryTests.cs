/*
 * Exercises the asset registry of a headless runtime: files and registered objects loaded by path,
 * addressable assets with reference counts, bundles, clean-up of unused assets, and making assets
 * ahead on other threads. Most tests register something, start an operation, advance the host by a
 * frame and then look at the result, because by default an operation finishes on a later frame and
 * not inside the call. Failures are expected as null, false or a failed status with an error text.
 * Each test has a host of its own, so no registrations or counts carry over.
 */
using System.Collections;

namespace Tenpin.Engine.Tests;

public class AssetRegistryTests
{
    /// <summary>
    /// Clip and Mesh are unrelated types, so asking for one under the other's key gives a load of
    /// the wrong type.
    /// </summary>
    private sealed class Clip { public string name = ""; }
    private sealed class Mesh { }

    /// <summary>
    /// Shows when Awake runs: it copies the field that the builder sets. The builder sets it only
    /// after AddComponent has returned, so seenInAwake would stay null if Awake ran inside
    /// AddComponent.
    /// </summary>
    private sealed class Model : Component
    {
        public string? setByBuilder;
        public string? seenInAwake;
        protected internal override void Awake() => seenInAwake = setByBuilder;
    }

    /// <summary>
    /// Returns a builder, not an object: each call of it makes a new object with a child named geo
    /// and a Model that carries the name.
    /// </summary>
    private static Func<SceneObject> ModelPrefab(string name) => () =>
    {
        var o = new SceneObject(name);
        new SceneObject("geo", o);
        o.AddComponent<Model>().setByBuilder = name;
        return o;
    };

    /// <summary>
    /// The tests declare the folder before the host, and using disposes in reverse order, so the
    /// host is closed while the folder still exists.
    /// </summary>
    private static HeadlessHost HostWithData(TempDir data) => new(new RuntimeOptions { Seed = 1, GameDataDir = data.Path });

    // ---------------------------------------------------------------- paths from data

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Data/../../outside.txt")]
    [InlineData("Data/../inside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("./.")]
    [InlineData("Data/\0x")]
    public void PathsThatCouldLeaveTheDataFolderAreRefusedWithAReason(string path)
    {
        using var data = new TempDir();
        // This file makes the Data/../inside.txt case count: the path would end at a real file
        // inside the folder, and is refused all the same.
        data.File("inside.txt", "in");
        using var host = HostWithData(data);
        var assets = host.Runtime.Assets;
        var r = assets.ResolveDataPath(path);
        Assert.False(r.Ok);
        Assert.NotEmpty(r.Error);
        // Each way of loading gets the same bad path, since a check in ResolveDataPath alone would
        // not help a loader that went round it.
        Assert.Null(assets.Load<TextAsset>(path));
        Assert.False(assets.TryLoad<TextAsset>(path, out _, out var error));
        Assert.NotEmpty(error);
        Assert.Null(assets.ReadDataText(path, out _));
        Assert.Null(assets.LoadBundle(path));
        // The asynchronous load takes the path without throwing, and its failure shows after the
        // frame.
        var op = assets.LoadAsync<TextAsset>(path);
        host.Step(1);
        Assert.Equal(AssetStatus.Failed, op.Status);
    }

    [Fact]
    public void LinksMayPointInsideTheDataFolderButNotOutOfIt()
    {
        using var data = new TempDir();
        using var outside = new TempDir();
        outside.File("secret.txt", "secret");
        data.File("real/table.txt", "rows");
        // There are two ways out, a linked folder and a linked file, and one link that stays
        // inside. The names themselves look harmless, so the refusal has to come from following
        // the links.
        Directory.CreateSymbolicLink(Path.Combine(data.Path, "escape"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(data.Path, "secret.txt"), Path.Combine(outside.Path, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(data.Path, "alias"), Path.Combine(data.Path, "real"));
        using var host = HostWithData(data);
        var assets = host.Runtime.Assets;

        Assert.False(assets.ResolveDataPath("escape/secret.txt").Ok);
        Assert.False(assets.ResolveDataPath("secret.txt").Ok);
        // Load finds files without their extension, so the short names have to be refused too, not
        // just the exact ones checked above.
        Assert.Null(assets.Load<TextAsset>("escape/secret"));
        Assert.Null(assets.Load<TextAsset>("secret"));
        Assert.Equal("rows", assets.Load<TextAsset>("alias/table")!.text);
    }

    // ---------------------------------------------------------------- resources by path

    [Fact]
    public void ResourcesComeFromCodeFirstThenFromTheDataFolder()
    {
        using var data = new TempDir();
        // The file starts with a byte order mark, which must not reach the text: it would become
        // part of the first column's name.
        data.File("Data/catalogue.csv", "\uFEFFid,name\n1,one");
        data.File("Data/overridden.txt", "from the file");
        using var host = HostWithData(data);
        var assets = host.Runtime.Assets;
        // The same path exists as a file and in code, and the one from code has to win.
        assets.AddResource("Data/overridden", new TextAsset("overridden", "from code"));
        var mesh = new Mesh();
        assets.AddResource("Meshes/floor", mesh);

        var cat = assets.Load<TextAsset>("Data/catalogue");
        Assert.Equal("id,name\n1,one", cat!.text);
        Assert.Equal("catalogue", cat.name);
        // A second load gives the object already loaded instead of reading a new one.
        Assert.Same(cat, assets.Load<TextAsset>("Data/catalogue"));
        // Backslashes and a written-out extension lead to the same text.
        Assert.Equal("id,name\n1,one", assets.Load<TextAsset>("Data\\catalogue.csv")!.text);
        Assert.Equal("from code", assets.Load<TextAsset>("Data/overridden")!.text);
        Assert.Same(mesh, assets.Load<Mesh>("Meshes/floor"));
        Assert.Null(assets.Load<TextAsset>("Meshes/floor")); // another type
        Assert.Null(assets.Load<TextAsset>("Data/missing"));

        // Even a resource that is already in memory is not handed over before the next frame.
        var op = assets.LoadAsync<Mesh>("Meshes/floor");
        Assert.False(op.IsDone);
        host.Step(1);
        Assert.Same(mesh, op.Result);
    }

    // ---------------------------------------------------------------- addressables

    [Fact]
    public void LoadsByKeyCountReferencesAndTheLastReleaseLetsTheAssetGo()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        int made = 0;
        // The counter goes into the name and shows how often the factory ran: two loads of one key
        // must share a single object.
        assets.AddAddressableFactory("menu_select", () => new Clip { name = "menu_select" + ++made });

        var a = assets.LoadAssetAsync<Clip>("menu_select");
        var b = assets.LoadAssetAsync<Clip>("menu_select");
        host.Step(1);
        Assert.True(a.Succeeded && b.Succeeded);
        Assert.Same(a.Result, b.Result);
        Assert.Equal(1, made);
        Assert.Equal(2, assets.GetRefCount("menu_select"));

        // Releasing by asset names no handle, so the registry picks one of the two open ones, here
        // b. A later release of b is therefore refused and leaves the count at 1, and a gives back
        // the last hold. Without that refusal b would take away the hold that a still has.
        Assert.True(assets.Release(a.Result));   // by asset
        Assert.Equal(1, assets.GetRefCount("menu_select"));
        Assert.True(assets.IsLoaded("menu_select"));
        Assert.False(assets.ReleaseHandle(b));   // that handle was the one given back
        Assert.True(assets.ReleaseHandle(a));
        Assert.Equal(0, assets.GetRefCount("menu_select"));
        Assert.False(assets.IsLoaded("menu_select"));
        Assert.False(assets.Release(a.Result));
        Assert.False(assets.ReleaseHandle(a));
    }

    [Fact]
    public void FailedLoadsHoldNothingAndTheirHandlesAreIgnoredOnRelease()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        assets.AddAddressable("mesh", new Mesh());
        // Three ways to fail: an unknown key, a known key of another type, and a label that no
        // entry carries.
        var missing = assets.LoadAssetAsync<Clip>("no such key");
        var wrongType = assets.LoadAssetAsync<Clip>("mesh");
        var noLabel = assets.LoadAssetsAsync<Clip>("NoSuchLabel");
        host.Step(1);
        foreach (var op in new AssetOperation[] { missing, wrongType, noLabel })
        {
            Assert.Equal(AssetStatus.Failed, op.Status);
            Assert.NotEmpty(op.Error);
            Assert.False(assets.ReleaseHandle(op));
        }
        Assert.Contains("no such key", missing.Error);
        Assert.Null(missing.Result);
        // A failed label load has an empty list and not null, so callers can loop over it.
        Assert.Empty(noLabel.Result);
        // The load of the wrong type did find its entry, but must not leave a hold on it.
        Assert.Equal(0, assets.GetRefCount("mesh"));
    }

    [Fact]
    public void ALabelLoadGivesItsAssetsInOrderAndItsHandleReleasesThemAll()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        var track1 = new Clip { name = "t1" };
        var track2 = new Clip { name = "t2" };
        // The label covers three entries, but the cover is a Mesh and is left out of a load of
        // Clip without being counted. One track is given as an object and the other by a factory,
        // and both come back in the order of registration.
        assets.AddAddressable("t1", track1, "MusicPirate", "Music");
        assets.AddAddressable("cover", new Mesh(), "MusicPirate");
        assets.AddAddressableFactory("t2", () => track2, "MusicPirate");
        assets.AddAddressable("t3", new Clip(), "MusicCandy");

        var h = assets.LoadAssetsAsync<Clip>("MusicPirate");
        IEnumerable<Clip?> result = Array.Empty<Clip>();
        // The result is read only after the coroutine resumes, so the comparison below also proves
        // that yielding a handle waits for it, and that load and resumption fit into one frame.
        IEnumerator Waiter() { yield return h; result = h.Result; }
        new SceneObject("loader").AddComponent<Hooks>().StartCoroutine(Waiter());
        host.Step(1);
        Assert.Equal(new[] { track1, track2 }, result);
        Assert.Equal(1, assets.GetRefCount("t1"));
        Assert.Equal(1, assets.GetRefCount("t2"));
        Assert.Equal(0, assets.GetRefCount("cover"));
        Assert.Equal(0, assets.GetRefCount("t3"));
        // One release gives back the hold on both tracks; the second is refused, so nothing is
        // taken off twice.
        Assert.True(assets.ReleaseHandle(h));
        Assert.False(assets.ReleaseHandle(h));
        Assert.Equal(0, assets.GetRefCount("t1") + assets.GetRefCount("t2"));
    }

    [Fact]
    public void InstantiatedCopiesAreBuiltAsABatchAndReleasedOneByOne()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        // A plain builder function is enough to register something that can be instantiated.
        assets.AddAddressable("Explosion", ModelPrefab("Explosion"), "Effects");
        var parent = new SceneObject("pool");

        // Each copy holds one reference of its own, so the two that succeed give a count of 2; the
        // unknown key adds nothing.
        var first = assets.InstantiateAsync("Explosion");
        var second = assets.InstantiateAsync("Explosion", parent);
        var notAPrefab = assets.InstantiateAsync("nothing");
        host.Step(1);
        var a = first.Result!;
        var b = second.Result!;
        Assert.Equal("Explosion(Clone)", a.name);
        Assert.Null(a.parent);
        Assert.Same(parent, b.parent);
        Assert.Equal("Explosion", a.GetComponent<Model>()!.seenInAwake); // fields set by the builder are seen by Awake
        Assert.NotNull(a.FindChild("geo"));
        Assert.Equal(AssetStatus.Failed, notAPrefab.Status);
        Assert.Equal(2, assets.GetRefCount("Explosion"));

        Assert.False(assets.ReleaseInstance(parent)); // not made by the registry
        Assert.True(parent);
        Assert.True(assets.ReleaseInstance(a));
        // The variable still refers to the object, but a destroyed scene object compares equal to
        // null. Releasing it again is refused, so the count stays at 1 for the second copy.
        Assert.True(a == null);
        Assert.False(assets.ReleaseInstance(a));
        Assert.Equal(1, assets.GetRefCount("Explosion"));
        Assert.True(assets.Release(second)); // a handle of an instantiation releases its copy
        Assert.True(b == null);
        Assert.Equal(0, assets.GetRefCount("Explosion"));
    }

    [Fact]
    public void ACopyOfAPrefabsObjectIsBuiltAgainWithItsPlacementAndTheReleaseKeepsTheCopies()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        assets.AddAddressable("Explosion", ModelPrefab("Explosion"));
        var template = assets.InstantiateAsync("Explosion");
        host.Step(1);
        var original = template.Result!;
        // The placement is changed after building, so the builder knows nothing of it and the copy
        // can get it only from the original.
        original.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        original.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        var pool = new SceneObject("pool");

        // The copy is made by running the prefab's builder again, which is why its Model is set up
        // before Awake and the geo child exists. A copy remembers its prefab as well, so it can be
        // copied in turn.
        var copy = SceneObject.Instantiate(original, pool);
        Assert.Same(pool, copy.parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), copy.transform.localScale);
        Assert.Equal("Explosion", copy.GetComponent<Model>()!.seenInAwake);
        Assert.NotNull(copy.FindChild("geo"));
        var copyOfCopy = SceneObject.Instantiate(copy);
        Assert.NotNull(copyOfCopy.GetComponent<Model>());

        // letting the template go destroys it alone: the copies are the caller's
        Assert.True(assets.ReleaseInstance(original));
        Assert.True(copy);
        // Copies made through SceneObject.Instantiate are not tracked by the registry: it won't
        // release them, and they add nothing to the count, which drops to 0 with the original.
        Assert.False(assets.ReleaseInstance(copy));
        Assert.Equal(0, assets.GetRefCount("Explosion"));

        // The pool came from no prefab, so there is no builder to run again, and the original has
        // been destroyed; both throw.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(pool));
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(original));
    }

    [Fact]
    public void WithNoLoadFramesOperationsFinishInsideTheCall()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        assets.LoadFrames = 0;
        assets.AddAddressable("k", new Clip());
        var op = assets.LoadAssetAsync<Clip>("k");
        Assert.True(op.Succeeded);
        // The asset is in memory by now, yet the load still takes the full three frames: it is
        // unfinished after two and done after the third. The setting governs the wait, not the
        // work.
        assets.LoadFrames = 3;
        var slow = assets.LoadAssetAsync<Clip>("k");
        host.Step(2);
        Assert.False(slow.IsDone);
        host.Step(1);
        Assert.True(slow.Succeeded);
    }

    // ---------------------------------------------------------------- bundles

    private static void DefineBalls(AssetRegistry assets, Mesh sharedMesh) =>
        assets.DefineBundle("toy_blocks")
              .Add("ball_12lbs", ModelPrefab("ball_12lbs"))
              .Add("shell", sharedMesh)
              .AddFactory("clip", () => new Clip());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingABundleWithItsObjectsDestroysEveryCopyOfItsPrefabs(bool unloadAllLoadedObjects)
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        var mesh = new Mesh();
        DefineBalls(assets, mesh);
        // The bundle is found by the last part of the path, so both this path and the bare name
        // reach it.
        var bundle = assets.LoadBundle("Bundles/Desktop/toy_blocks")!;
        Assert.Same(bundle, assets.LoadBundle("toy_blocks")); // an open bundle is given again
        Assert.Equal(new[] { "ball_12lbs", "shell", "clip" }, bundle.GetAllAssetNames());
        // Asset names are matched without regard to case.
        var prefab = bundle.LoadAsset<Prefab>("BALL_12LBS")!;
        Assert.Same(mesh, bundle.LoadAsset<Mesh>("shell"));
        Assert.Null(bundle.LoadAsset<Mesh>("clip"));
        // Both ways of making a copy have to be counted by the bundle, or unloading would leave
        // one of them behind.
        var copies = new[] { prefab.Instantiate(), SceneObject.Instantiate(prefab, new SceneObject("carousel")) };
        SceneObject.Destroy(copies[0].FindChild("geo")); // copies may be changed; they are still the bundle's
        Assert.Equal(2, bundle.LiveInstanceCount);

        bundle.Unload(unloadAllLoadedObjects);
        Assert.False(bundle.isLoaded);
        Assert.Empty(assets.LoadedBundles);
        Assert.Null(bundle.LoadAsset<Prefab>("ball_12lbs"));
        // The expected state is the opposite of the flag: with true both copies are destroyed and
        // the prefab refuses to make more; with false the copies live on and the prefab still
        // works, although the bundle itself is closed.
        Assert.All(copies, c => Assert.Equal(!unloadAllLoadedObjects, (bool)c));
        Assert.Equal(unloadAllLoadedObjects, prefab.IsUnloaded);
        if (unloadAllLoadedObjects) Assert.Throws<InvalidOperationException>(() => prefab.Instantiate());
        else Assert.True(prefab.Instantiate());

        // it can be opened again, with prefabs of its own
        var again = assets.LoadBundleAsync("toy_blocks");
        host.Step(1);
        Assert.NotSame(bundle, again.Result);
        var fresh = again.Result!.LoadAsset<Prefab>("ball_12lbs")!;
        Assert.NotSame(prefab, fresh);
        Assert.True(fresh.Instantiate());
    }

    [Fact]
    public void BundleAssetsLoadAsynchronouslyAndAMissingBundleIsAResult()
    {
        using var data = new TempDir();
        data.File("Bundles/texts/hello.txt", "hi");
        data.File("Bundles/texts/rows.csv", "a,b");
        using var host = HostWithData(data);
        var assets = host.Runtime.Assets;
        DefineBalls(assets, new Mesh());
        var bundle = assets.LoadBundle("toy_blocks")!;
        var one = bundle.LoadAssetAsync<Prefab>("ball_12lbs");
        var wrong = bundle.LoadAssetAsync<Clip>("shell");
        // Loading everything gives one slot for each asset in the bundle's order, with null where
        // the type doesn't fit. So the list is null, null, clip, unlike a label load, which leaves
        // such entries out.
        var all = bundle.LoadAllAssetsAsync<Clip>();
        var missing = assets.LoadBundleAsync("toy_trains");
        host.Step(1);
        Assert.Equal("ball_12lbs", one.Result!.name);
        Assert.Equal(AssetStatus.Failed, wrong.Status);
        Assert.Equal(3, all.Result.Count);
        Assert.Null(all.Result[0]);
        Assert.Null(all.Result[1]);
        Assert.IsType<Clip>(all.Result[2]);
        // A missing bundle is a failed operation when loaded asynchronously and null when loaded
        // directly; neither throws.
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.Null(assets.LoadBundle("toy_trains"));

        // a folder of the data folder opens as a bundle of its files
        var texts = assets.LoadBundle("Bundles/texts")!;
        Assert.Equal(new[] { "hello", "rows" }, texts.GetAllAssetNames());
        Assert.Equal("a,b", texts.LoadAsset<TextAsset>("rows")!.text);
    }

    // ---------------------------------------------------------------- clean-up

    [Fact]
    public void CleanupFreesWhatNothingHoldsAndKeepsWhatIsHeld()
    {
        using var data = new TempDir();
        data.File("Data/table.txt", "rows");
        using var host = HostWithData(data);
        var assets = host.Runtime.Assets;
        // The set-up covers what may and may not go: an addressable with an open handle, a prefab
        // whose copy gets destroyed, two resources loaded by path, and a clip in an open bundle.
        assets.AddAddressableFactory("held", () => new Clip());
        assets.AddAddressableFactory("copied", () => new Prefab("copied", () => new SceneObject("copied")));
        assets.AddResourceFactory("Meshes/block", () => new Mesh());
        DefineBalls(assets, new Mesh());
        var bundle = assets.LoadBundle("toy_blocks")!;
        bundle.LoadAsset<Clip>("clip");
        Assert.NotNull(assets.Load<TextAsset>("Data/table"));
        Assert.NotNull(assets.Load<Mesh>("Meshes/block"));
        var held = assets.LoadAssetAsync<Clip>("held");
        var copy = assets.InstantiateAsync("copied");
        host.Step(1);
        // Destroying a copy directly tells the registry nothing at once, so its reference is still
        // counted until the clean-up notices that the copy is gone.
        SceneObject.Destroy(copy.Result); // destroyed without being released
        Assert.Equal(1, assets.GetRefCount("copied"));

        // The clean-up is an operation like a load: it needs a frame, and a coroutine can wait for
        // it.
        var cleanup = assets.UnloadUnusedAssets();
        IEnumerator Wait() { yield return cleanup; }
        new SceneObject("loader").AddComponent<Hooks>().StartCoroutine(Wait());
        host.Step(1);
        Assert.True(cleanup.Succeeded);
        Assert.Equal(3, cleanup.FreedCount); // the table, the block mesh and the copied prefab
        Assert.False(assets.IsResourceLoaded("Data/table"));
        Assert.False(assets.IsResourceLoaded("Meshes/block"));
        Assert.Equal(0, assets.GetRefCount("copied"));
        Assert.False(assets.IsLoaded("copied"));
        // The open handle protects this one, and the open bundle keeps its clip.
        Assert.True(assets.IsLoaded("held"));
        Assert.NotNull(bundle.LoadAsset<Clip>("clip"));

        // an asset let go while code still uses it comes back as the same object
        var table = assets.Load<TextAsset>("Data/table");
        host.Step(1);
        // A load by path takes no handle, so the clean-up may let the table go even though this
        // method still refers to it. Its use in the last assertion keeps the object reachable
        // until then.
        assets.UnloadUnusedAssets();
        host.Step(1);
        Assert.Same(table, assets.Load<TextAsset>("Data/table"));
    }

    [Fact]
    public void AFactoryThatThrowsFailsItsLoadAndIsCountedAsAnError()
    {
        using var host = new HeadlessHost(1);
        // The factory's exception is to be recorded as an error and a failed status, not rethrown
        // into the test.
        host.Runtime.RethrowExceptions = false;
        var assets = host.Runtime.Assets;
        assets.AddAddressableFactory("broken", () => throw new InvalidDataException("bad clip"));
        var op = assets.LoadAssetAsync<Clip>("broken");
        host.Step(1);
        Assert.Equal(AssetStatus.Failed, op.Status);
        Assert.Contains("bad clip", op.Error);
        Assert.Equal(1, host.Runtime.ErrorCount);
    }

    [Fact]
    public void MadeAheadAssetsAreMadeOffTheMainThreadOnceAndLoadedAsUsual()
    {
        using var host = new HeadlessHost(1);
        host.Runtime.RethrowExceptions = false;
        var assets = host.Runtime.Assets;
        var main = Environment.CurrentManagedThreadId;
        // Factories may run on several threads at once, so the record of threads is a concurrent
        // dictionary and the counter goes up through Interlocked.
        var madeOn = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        int made = 0;
        Clip Make(string key)
        {
            Interlocked.Increment(ref made);
            madeOn[key] = Environment.CurrentManagedThreadId;
            return new Clip { name = key };
        }
        assets.AddAddressableFactory("t1", () => Make("t1"), "MusicPirate");
        assets.AddAddressableFactory("t2", () => Make("t2"), "MusicPirate");
        assets.AddAddressableFactory("held", () => Make("held"), "MusicPirate");
        assets.AddAddressableFactory("other", () => Make("other"), "MusicCandy");
        assets.AddAddressableFactory("broken", () => throw new InvalidDataException("bad clip"), "Broken");

        // Loaded the normal way first, so that one of the three entries under the label is already
        // there when the others are made ahead.
        var held = assets.LoadAssetAsync<Clip>("held");
        host.Step(1);
        Assert.Equal(1, made);
        // what is loaded already is not made again; a label reaches only its own entries; asking twice starts once
        Assert.Equal(2, assets.MakeAhead("MusicPirate"));
        Assert.Equal(0, assets.MakeAhead("MusicPirate"));
        Assert.Equal(1, assets.MakeAhead("broken"));
        // made without any load or frame, and nothing held for it
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref made) == 3, 10000));
        Assert.NotEqual(main, madeOn["t1"]);
        Assert.False(assets.IsLoaded("t1"));
        Assert.Equal(0, assets.GetRefCount("t1"));

        // These loads must pick up what was made ahead: the count stays at 3, and only now is a
        // reference taken. The order is still that of registration, whichever thread finished
        // first, so held comes third.
        var set = assets.LoadAssetsAsync<Clip>("MusicPirate");
        var broken = assets.LoadAssetAsync<Clip>("broken");
        host.Step(1);
        Assert.True(set.Succeeded);
        Assert.Equal(new[] { "t1", "t2", "held" }, set.Result!.Select(c => c!.name));
        Assert.Same(held.Result, set.Result![2]);
        Assert.Equal(3, made);
        Assert.Equal(1, assets.GetRefCount("t1"));
        Assert.False(madeOn.ContainsKey("other"));
        // a maker's failure reaches its load as a plain load's would
        Assert.Equal(AssetStatus.Failed, broken.Status);
        Assert.Contains("bad clip", broken.Error);
    }

    [Fact]
    public void AThingMadeAheadIsTheOneTheFirstUseGets()
    {
        // Used without a start, it makes the thing on the spot with the function given to Get. A
        // start after that must not replace it; this maker throws, so using its outcome would
        // show.
        var late = new MadeAhead<Clip>();
        Assert.Equal("now", late.Get(() => new Clip { name = "now" }).name);
        late.Start(() => throw new InvalidOperationException("made twice"));
        Assert.Equal("now", late.Get(() => new Clip { name = "again" }).name);

        var early = new MadeAhead<Clip>();
        // The gate holds the first maker back until the second start has been asked for, so that
        // one surely arrives while the first is still at work and has to be ignored.
        var gate = new ManualResetEventSlim();
        int thread = 0;
        early.Start(() => { gate.Wait(); thread = Environment.CurrentManagedThreadId; return new Clip { name = "early" }; });
        early.Start(() => new Clip { name = "second start" });
        gate.Set();
        // thread stays 0 until the maker has run, and managed thread ids are never 0, so a change
        // means that it ran. The read is volatile because another thread writes the value.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref thread) != 0, 10000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        // The function passed here is only a fallback: a making already started wins, and later
        // calls get the same object.
        var got = early.Get(() => new Clip { name = "made on use" });
        Assert.Equal("early", got.name);
        Assert.Same(got, early.Get(() => new Clip()));

        var failing = new MadeAhead<Clip>();
        failing.Start(() => throw new InvalidDataException("bad paint"));
        // The maker's exception comes out of Get with its own type and message, not wrapped in an
        // AggregateException, so callers can catch it as if they had made the thing themselves.
        Assert.Equal("bad paint", Assert.Throws<InvalidDataException>(() => failing.Get(() => new Clip())).Message);
    }

    [Fact]
    public void TheStaticFacadeUsesTheCurrentRuntime()
    {
        using var one = new HeadlessHost(1);
        one.Runtime.Assets.AddResource("x", new Mesh());
        // Creating a second host makes its runtime the current one, so the static Assets class no
        // longer sees the mesh registered with the first. MakeCurrent switches back, and the
        // registration is still there.
        using var two = new HeadlessHost(2);
        Assert.Null(Assets.Load<Mesh>("x"));
        one.Runtime.MakeCurrent();
        Assert.NotNull(Assets.Load<Mesh>("x"));
    }
}
