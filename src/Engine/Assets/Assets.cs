/*
 * Forwards game code's asset calls to the registry of the current runtime and keeps no state
 * itself, so pending work, reference counts and open bundles all live in that registry.
 */
namespace Tenpin.Engine;

/// <summary>The current runtime's asset registry, for game code.</summary>
public static class Assets
{
    /// <summary>
    /// Looked up on every call, not cached: a handle started under one runtime and released while
    /// another is current gets false, because ReleaseHandle compares registries.
    /// </summary>
    private static AssetRegistry R => Runtime.Current.Assets;

    public static T? Load<T>(string path) where T : class => R.Load<T>(path);
    public static AssetRequest<T> LoadAsync<T>(string path) where T : class => R.LoadAsync<T>(path);
    public static AssetBundle? LoadBundle(string path) => R.LoadBundle(path);
    public static AssetRequest<AssetBundle> LoadBundleAsync(string path) => R.LoadBundleAsync(path);
    public static AssetRequest<T> LoadAssetAsync<T>(string key) where T : class => R.LoadAssetAsync<T>(key);
    /// <summary>
    /// Give these references back through the handle; Release on a single asset finds only handles
    /// from LoadAssetAsync.
    /// </summary>
    public static AssetListRequest<T> LoadAssetsAsync<T>(string label) where T : class => R.LoadAssetsAsync<T>(label);
    public static AssetRequest<SceneObject> InstantiateAsync(string key, SceneObject? parent = null) => R.InstantiateAsync(key, parent);
    public static bool Release(object? assetOrHandle) => R.Release(assetOrHandle);
    public static bool ReleaseHandle(AssetOperation? handle) => R.ReleaseHandle(handle);
    public static bool ReleaseInstance(SceneObject? obj) => R.ReleaseInstance(obj);
    public static AssetCleanupOperation UnloadUnusedAssets() => R.UnloadUnusedAssets();
    public static DataPathResult ResolveDataPath(string? path) => R.ResolveDataPath(path);
}
