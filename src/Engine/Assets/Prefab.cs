namespace Tenpin.Engine;

/// <summary>
/// A template for objects: a builder function that makes one object tree. Instantiating runs the
/// builder as one build batch (every Awake after the builder returns) and names the copy "name(Clone)".
/// A prefab that came from a bundle knows it, so unloading the bundle with its objects destroys the copies.
/// </summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> builder;
    internal AssetBundle? bundle;

    public string name { get; }
    /// <summary>True once the bundle it came from was unloaded with all its objects; it cannot make copies then.</summary>
    public bool IsUnloaded { get; internal set; }

    public Prefab(string name, Func<SceneObject> builder)
    {
        this.name = name;
        this.builder = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    /// <summary>Makes a copy, under <paramref name="parent"/> (local values kept) or at the top of the active scene.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        if (IsUnloaded) throw new InvalidOperationException($"Prefab '{name}' was unloaded with its bundle.");
        var obj = Runtime.Current.Build(() =>
        {
            var o = builder() ?? throw new InvalidOperationException($"Prefab '{name}' built nothing.");
            if (parent is not null) o.SetParent(parent, worldPositionStays: false);
            o.name += "(Clone)";
            o.sourcePrefab = this;
            return o;
        });
        if (bundle is { isLoaded: true }) bundle.Track(obj);
        return obj;
    }

    public override string ToString() => name;
}

/// <summary>A text file from the game data folder (or one made by code).</summary>
public sealed class TextAsset
{
    private string? textValue;
    private readonly byte[] data;

    /// <summary>The file name without its extension.</summary>
    public string name { get; }
    public byte[] bytes => data;

    /// <summary>The content as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => textValue ??= Decode(data);

    public TextAsset(string name, string text)
    {
        this.name = name;
        textValue = text;
        data = new System.Text.UTF8Encoding(false).GetBytes(text);
    }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        data = bytes;
    }

    private static string Decode(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    public override string ToString() => text;
}
