using System.Collections;
using Tenpin.Flow;

namespace Tenpin.Gear;

/// <summary>
/// How a gear manager loads a model or a physics material: from one of the scene loader's gear bundles
/// in bundle mode (reopening a closed one first), by resource path otherwise. Each manager has its own,
/// made with the scene loader it found when it was set up (none for a manager built on its own). Each
/// load runs as a routine of the manager, so stopping the manager's routines cancels it, and its slot
/// then stays unfilled, which tells the waiting routine to stop too. A model the catalogue names but the
/// game lacks is replaced by the standard one, with a line in the log.
/// </summary>
internal sealed class GearLoads
{
    public enum BUNDLE { BALLS_PINS, BALLS, PINS }

    /// <summary>What a load gave: <see cref="done"/> once it ended (with the asset, or none when it was missing).</summary>
    public sealed class Slot<T> where T : class
    {
        public T? value;
        public bool done;

        public void Set(T? asset)
        {
            value = asset;
            done = true;
        }
    }

    private readonly Component _owner;
    /// <summary>The first scene's loader; a destroyed one counts as none.</summary>
    private readonly LoadManager? _loader;

    public GearLoads(Component owner, LoadManager? loader)
    {
        _owner = owner;
        _loader = loader;
    }

    /// <summary>The loader while it is there.</summary>
    private LoadManager? Loader => _loader ? _loader : null;

    private static AssetBundle? Get(LoadManager loader, BUNDLE bundle) => bundle switch
    {
        BUNDLE.BALLS => loader.ballsAssetBundle,
        BUNDLE.PINS => loader.pinsAssetBundle,
        _ => loader.ballsPinsAssetBundle,
    };

    private static bool IsReopening(LoadManager loader, BUNDLE bundle) => bundle switch
    {
        BUNDLE.BALLS => loader.isLoadingBallsAssetBundle,
        BUNDLE.PINS => loader.isLoadingPinsAssetBundle,
        _ => false,
    };

    /// <summary>Whether the bundle is open (always true outside bundle mode, where no bundle is needed).</summary>
    public bool IsOpen(BUNDLE bundle) =>
        !LoadManager.IsBundleMode || Loader is not { } loader || Get(loader, bundle) is { isLoaded: true };

    /// <summary>In bundle mode, when the balls or pins bundle is closed: has it reopened and waits, a frame at a time, while it opens.</summary>
    public IEnumerator Open(BUNDLE bundle)
    {
        if (IsOpen(bundle) || Loader is not { } loader) yield break;
        if (bundle == BUNDLE.BALLS) loader.LoadBallsAssetBundleAsync();
        else if (bundle == BUNDLE.PINS) loader.LoadPinsAssetBundleAsync();
        while (Loader is { } l && IsReopening(l, bundle)) yield return null;
    }

    /// <summary>Loads <paramref name="name"/> from the bundle (bundle mode) or the resource at <paramref name="path"/>, under the manager.</summary>
    public IEnumerator Load<T>(BUNDLE bundle, string path, string name, Slot<T> slot) where T : class
    {
        slot.done = false;
        slot.value = null;
        if (Loader is not { } loader)
        {
            // no scene loader (a scene built on its own): straight from the registry
            var request = Runtime.Current.Assets.LoadAsync<T>(path);
            if (!request.IsDone) yield return request;
            if (request.Status != AssetStatus.Canceled) slot.Set(request.Result);
            yield break;
        }
        if (LoadManager.IsBundleMode)
        {
            yield return Open(bundle);
            if (Loader is not { } open) yield break;
            var fromBundle = _owner.StartCoroutine(open.LoadAsyncFromAssetBundle<T>(Get(open, bundle), name, slot.Set));
            if (fromBundle.IsRunning) yield return fromBundle;
        }
        else
        {
            var fromPath = _owner.StartCoroutine(loader.LoadAsync<T>(path, slot.Set));
            if (fromPath.IsRunning) yield return fromPath;
        }
    }

    /// <summary>
    /// <see cref="Load{T}"/>, and when the asset is missing a line in the log and the standard asset in its
    /// place, so a game always gets its ball and pins.
    /// </summary>
    public IEnumerator LoadOrStandard<T>(BUNDLE bundle, string path, string name,
                                         string standardPath, string standardName, Slot<T> slot, string what) where T : class
    {
        yield return Load(bundle, path, name, slot);
        if (!slot.done || slot.value is not null) yield break;
        Log.Warn($"The {what} '{(LoadManager.IsBundleMode ? name : path)}' is missing: the standard one takes its place.");
        yield return Load(bundle, standardPath, standardName, slot);
    }

    /// <summary>
    /// The rows a carousel's full models load in after the selected one: alternately the next to the left
    /// and to the right of it, wrapping at both ends, until the two sides meet.
    /// </summary>
    public static IEnumerable<int> Outward(int selected, int count)
    {
        int prev = selected, next = selected;
        while (count > 0)
        {
            prev = prev - 1 < 0 ? count - 1 : prev - 1;
            if (prev == next) yield break;
            yield return prev;
            next = next + 1 >= count ? 0 : next + 1;
            if (next == prev) yield break;
            yield return next;
        }
    }

    /// <summary>Runs a routine under <paramref name="owner"/> and waits for it.</summary>
    public static IEnumerator RunUnder(Component owner, IEnumerator routine)
    {
        var run = owner.StartCoroutine(routine);
        if (run.IsRunning) yield return run;
    }

    /// <summary>In bundle mode closes the balls or pins bundle with everything loaded from it; then frees what nothing uses.</summary>
    public IEnumerator CloseAndCleanUp(BUNDLE bundle)
    {
        Close(bundle);
        if (Loader is { } loader) yield return loader.CleanupUnusedAssets();
    }

    /// <summary>In bundle mode, when the balls or pins bundle is open, closes it with everything loaded from it.</summary>
    public void Close(BUNDLE bundle)
    {
        if (!LoadManager.IsBundleMode || Loader is not { } loader || Get(loader, bundle) is not { isLoaded: true } open) return;
        loader.UnloadAssetBundle(open, true);
        if (bundle == BUNDLE.BALLS) loader.ballsAssetBundle = null;
        else if (bundle == BUNDLE.PINS) loader.pinsAssetBundle = null;
    }

    /// <summary>A copy of a loaded model under <paramref name="parent"/>, named without the copy's "(Clone)".</summary>
    public static SceneObject Copy(Prefab model, SceneObject parent)
    {
        var copy = model.Instantiate(parent);
        copy.name = copy.name.Replace("(Clone)", "");
        return copy;
    }
}
