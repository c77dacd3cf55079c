namespace Tenpin.Engine.Tests;

/// <summary>A folder under the system temp folder, deleted afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tenpin-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A component that runs what the test gives it in its callbacks.</summary>
internal sealed class Hooks : Component
{
    public Action<Hooks>? update, fixedUpdate;
    protected internal override void Update() => update?.Invoke(this);
    protected internal override void FixedUpdate() => fixedUpdate?.Invoke(this);
}
