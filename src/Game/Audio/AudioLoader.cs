using Tenpin.Flow;

namespace Tenpin.Audio;

/// <summary>
/// What the sound-effect and music loaders share: turning a label load into a clip array and giving
/// single clips and clip arrays back. The clips come from the asset store through the scene loader.
/// </summary>
public abstract class AudioLoader : Component
{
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
    protected static void UnloadClip(ref AudioClip? clip)
    {
        if (clip is null) return;
        LoadManager.instance?.Release(clip);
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
    protected static void UnloadSet(ref AudioClip[]? clips, ref AssetListRequest<AudioClip>? handle)
    {
        UnloadClips(ref clips);
        LoadManager.instance?.ReleaseHandle(handle);
        handle = null;
    }

    /// <summary>A routine that loads one clip by key into a field through <paramref name="store"/>; nothing without a scene loader.</summary>
    protected static System.Collections.IEnumerator LoadClip(string key, Action<AudioClip> store) =>
        LoadManager.instance is { } loader && loader ? loader.LoadAssetAsync(key, store) : Empty();

    /// <summary>A routine that loads a label's clips and keeps the handle through <paramref name="keep"/>.</summary>
    protected static System.Collections.IEnumerator LoadSet(string label, Action<AssetListRequest<AudioClip>> keep) =>
        LoadManager.instance is { } loader && loader ? loader.LoadAssetsAsync(label, keep) : Empty();

    /// <summary>Starts synthesizing the clips of a label (or one key) on worker threads, for a load of them to come.</summary>
    protected static void MakeAhead(string labelOrKey) => Runtime.CurrentOrNull?.Assets.MakeAhead(labelOrKey);

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }
}
