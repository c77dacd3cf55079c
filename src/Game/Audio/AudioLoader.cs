using Tenpin.Flow;

namespace Tenpin.Audio;

/// <summary>
/// What the sound-effect and music loaders share: turning a label load into a clip array and giving
/// single clips and clip arrays back. The clips come from the asset store through the scene loader, which
/// lives in the first scene with them: it is looked up once, when the loader is made.
/// </summary>
public abstract class AudioLoader : Component
{
    /// <summary>The scene loader; without one (a loader made on its own) nothing loads and nothing is given back.</summary>
    protected LoadManager? _loader;

    /// <summary>Keeps the scene loader, when the object is made.</summary>
    protected void FindLoader() => _loader = LoadManager.instance; // optional

    /// <summary>
    /// Copies the clips of a finished label load into a new array, in the store's order, replacing what
    /// <paramref name="clips"/> held. False when there is no usable handle: the set stays as it was.
    /// </summary>
    protected static bool AssignAudioClips(AssetListRequest<AudioClip>? handle, ref AudioClip[]? clips)
    {
        if (handle is not { IsValid: true }) return false;
        var result = handle.Result;
        var array = new AudioClip[result.Count];
        for (int i = 0; i < array.Length; i++) array[i] = result[i]!;
        clips = array;
        return true;
    }

    /// <summary>Gives a single clip back to the store and empties the field; an empty field is left alone.</summary>
    protected void UnloadClip(ref AudioClip? clip)
    {
        if (clip is null) return;
        if (_loader) _loader!.Release(clip);
        clip = null;
    }

    /// <summary>Empties a clip array; the clips go back with the set's handle, not here.</summary>
    protected static void UnloadClips(ref AudioClip[]? clips)
    {
        if (clips is null) return;
        Array.Clear(clips);
        clips = null;
    }

    /// <summary>A clip set given back: its array emptied, then its handle released.</summary>
    protected void UnloadSet(ref AudioClip[]? clips, ref AssetListRequest<AudioClip>? handle)
    {
        UnloadClips(ref clips);
        if (_loader) _loader!.ReleaseHandle(handle);
        handle = null;
    }

    /// <summary>A routine that loads one clip by key into a field through <paramref name="store"/>; nothing without a scene loader.</summary>
    protected System.Collections.IEnumerator LoadClip(string key, Action<AudioClip> store) =>
        _loader ? _loader!.LoadAssetAsync(key, store) : Empty();

    /// <summary>A routine that loads a label's clips and keeps the handle through <paramref name="keep"/>.</summary>
    protected System.Collections.IEnumerator LoadSet(string label, Action<AssetListRequest<AudioClip>> keep) =>
        _loader ? _loader!.LoadAssetsAsync(label, keep) : Empty();

    /// <summary>Starts synthesizing the clips of a label (or one key) on worker threads, for a load of them to come.</summary>
    protected static void MakeAhead(string labelOrKey) => Runtime.CurrentOrNull?.Assets.MakeAhead(labelOrKey);

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }
}
