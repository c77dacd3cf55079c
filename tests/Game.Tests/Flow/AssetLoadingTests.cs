using System.Collections;

namespace Tenpin.Tests;

/// <summary>The scene loader's asset loaders on the real first scene: the gear bundles, scenes by name, and loads that fail.</summary>
public class AssetLoadingTests
{
    /// <summary>Runs a routine as a caller's routine would, a step a frame; the number of frames it took.</summary>
    private static int Drive(HeadlessHost host, IEnumerator routine)
    {
        int frames = 0;
        var r = LoadManager.instance!.StartCoroutine(routine);
        while (!r.IsDone && frames < 100) { host.Step(); frames++; }
        Assert.True(r.IsDone);
        return frames;
    }

    [Fact]
    public void TheGearBundlesAreOpenFromTheStartAndAReopeningIsAskedForOnceWhileItRuns()
    {
        using var run = new ShellRun(toFrontEnd: false);
        var loader = run.Loader;
        Assert.True(loader.ballsPinsAssetBundle!.isLoaded && loader.ballsAssetBundle!.isLoaded && loader.pinsAssetBundle!.isLoaded);
        var assets = run.Host.Runtime.Assets;
        loader.UnloadAssetBundle(loader.ballsAssetBundle, true);
        int pending = assets.PendingCount;
        loader.LoadBallsAssetBundleAsync();
        loader.LoadBallsAssetBundleAsync();
        Assert.Equal(pending + 1, assets.PendingCount);
        Assert.True(loader.isLoadingBallsAssetBundle);
        Assert.True(run.RunUntil(() => !loader.isLoadingBallsAssetBundle, 2));
        Assert.True(loader.ballsAssetBundle!.isLoaded);
    }

    [Fact]
    public void WithoutBundlesNoneIsOpenedAtStartNorClosedAtTheEnd()
    {
        using var run = new ShellRun(_ => Runtime.Current.Scenes.Register(Constants.SCENE_BOOT, s =>
        {
            GameScenes.BuildBoot(s);
            s.RootObjects.Single(o => o.name == NativeHandler.OBJECT_NAME).GetComponent<GameEngine>()!.UseAssetBundleLoading = false;
        }), toFrontEnd: false);
        var loader = run.Loader;
        Assert.Null(loader.ballsPinsAssetBundle);
        Assert.Null(loader.ballsAssetBundle);
        Assert.Null(loader.pinsAssetBundle);
        loader.LoadBallsAssetBundleAsync();
        Assert.False(loader.isLoadingBallsAssetBundle);
        // a bundle someone else opened is left open when the loader goes
        var other = loader.LoadAssetBundleFromFile(LoadManager.BOWLING_PINS_ASSET_BUNDLE)!;
        SceneObject.Destroy(loader.gameObject);
        run.Host.Step();
        Assert.True(other.isLoaded);
    }

    [Fact]
    public void LoadsThatFailLeaveTheCallersSlotAloneOrHandItNone()
    {
        using var run = new ShellRun(toFrontEnd: false);
        var host = run.Host;
        var loader = run.Loader;
        var assets = host.Runtime.Assets;
        assets.AddAddressable("test-clip", AudioClip.Create("test-clip", 10, 1, 8000));
        assets.AddResource("Test/Clip", AudioClip.Create("Test/Clip", 10, 1, 8000));

        // by key: a failed load assigns nothing; one that works assigns once
        var assigned = new List<string>();
        Drive(host, loader.LoadAssetAsync<AudioClip>("no-such-key", c => assigned.Add(c.name)));
        Drive(host, loader.LoadAssetAsync<AudioClip>("test-clip", c => assigned.Add(c.name)));
        Assert.Equal(new[] { "test-clip" }, assigned);
        // by label: a label nothing carries hands over nothing, and giving back an unset or failed handle does nothing
        AssetListRequest<AudioClip>? handle = null;
        Drive(host, loader.LoadAssetsAsync<AudioClip>("no-such-label", h => handle = h));
        loader.ReleaseHandle(handle);
        loader.ReleaseHandle(assets.LoadAssetsAsync<AudioClip>("no-such-label"));
        // copies: a key that is not an object assigns nothing; a resource of another type, or none, reaches assign as none
        var copies = new List<object?>();
        Drive(host, loader.InstantiateAsync<SceneObject>("no-such-prefab", o => copies.Add(o)));
        Assert.Empty(copies);
        object? resource = "unset";
        Drive(host, loader.LoadAsync<Material>("Test/Clip", r => resource = r));
        Assert.Null(resource);
        resource = "unset";
        Drive(host, loader.LoadAsync<AudioClip>("Test/Missing", r => resource = r));
        Assert.Null(resource);
        // a closed bundle hands over none at once
        var bundle = loader.LoadAssetBundleFromFile(LoadManager.BOWLING_PINS_ASSET_BUNDLE)!;
        bundle.Unload(false);
        resource = "unset";
        Assert.Equal(0, Drive(host, loader.LoadAsyncFromAssetBundle<Prefab>(bundle, GearModels.PIN_PLACEHOLDER, r => resource = r)));
        Assert.Null(resource);
        Assert.Null(loader.LoadAssetBundleFromFile("no_such_bundle"));
        Assert.Contains(run.Save.Warnings, w => w.StartsWith("Failed to load Asset Bundle: no_such_bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void ScenesAreFoundByTheirRootsAndAnUnloadOfASceneThatIsNotThereEndsAtOnce()
    {
        using var run = new ShellRun();
        var loader = run.Loader;
        Assert.True(loader.IsBootSceneLoaded());
        Assert.True(loader.IsSceneLoaded(Constants.SCENE_FE));
        Assert.True(loader.IsSceneLoaded(LoadManager.ALLEY_ROOT));
        Assert.False(loader.IsGameSceneLoaded() || loader.IsGameAssetsSceneLoaded() || loader.IsTutorialSceneLoaded());
        Assert.False(loader.UnloadScene(Constants.SCENE_GAME).MoveNext());
        // a load is polled at once: with loads that finish as they are asked for, the routine ends in the same frame
        run.Host.Runtime.Assets.LoadFrames = 0;
        Assert.False(loader.CleanupUnusedAssets().MoveNext());
        Assert.Equal(1, Drive(run.Host, loader.LoadScene(Constants.SCENE_TUTORIAL)));
        Assert.True(loader.IsTutorialSceneLoaded());
        Assert.Equal(1, Drive(run.Host, loader.UnloadScene(Constants.SCENE_TUTORIAL)));
        Assert.False(loader.IsTutorialSceneLoaded());
    }
}
