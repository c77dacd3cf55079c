namespace Tenpin.Engine.Tests;

public class PrefsTests
{
    private static HeadlessHost HostOn(string dir) => new(new RuntimeOptions { Seed = 1, DataDir = dir });

    [Fact]
    public void ADataFolderThatIsAFileIsRefusedWithItsReasonAndAMissingOneIsMade()
    {
        using var tmp = new TempDir();
        var file = Path.Combine(tmp.Path, "taken");
        File.WriteAllText(file, "not a folder");
        Assert.False(RuntimeOptions.TryPrepareDataDir(file, out var error));
        Assert.Contains(file, error);
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.False(RuntimeOptions.TryPrepareDataDir(Path.Combine(file, "below"), out error));
        Assert.NotNull(error);

        var fresh = Path.Combine(tmp.Path, "a", "b");
        Assert.True(RuntimeOptions.TryPrepareDataDir(fresh, out error));
        Assert.Null(error);
        Assert.True(Directory.Exists(fresh));
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDir();
        using (var host = HostOn(dir.Path))
        {
            PlayerPrefs.SetInt("coins", 42);
            PlayerPrefs.SetFloat("volume", 0.25f);
            PlayerPrefs.SetFloat("odd", float.NaN);
            PlayerPrefs.SetFloat("far", float.NegativeInfinity);
            PlayerPrefs.SetString("name", "Zoë \"the\" player");
            PlayerPrefs.SetInt("changed kind", 1);
            PlayerPrefs.SetString("changed kind", "text");
            PlayerPrefs.SetInt("deleted", 7);
            PlayerPrefs.DeleteKey("deleted");
        }
        using (var host = HostOn(dir.Path))
        {
            Assert.Null(host.Runtime.Prefs.KeptAsidePath);
            Assert.Equal(42, PlayerPrefs.GetInt("coins"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
            Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("far"));
            Assert.Equal("Zoë \"the\" player", PlayerPrefs.GetString("name"));
            Assert.Equal("text", PlayerPrefs.GetString("changed kind"));
            Assert.Equal(-1, PlayerPrefs.GetInt("changed kind", -1));
            Assert.False(PlayerPrefs.HasKey("deleted"));
        }
    }

    [Fact]
    public void AChangeIsWrittenAtTheEndOfTheFrameItHappenedIn()
    {
        using var dir = new TempDir();
        using var host = HostOn(dir.Path);
        var file = Path.Combine(dir.Path, PrefsStore.FileName);
        new SceneObject("o").AddComponent<Hooks>().update = _ =>
        {
            if (Time.frameCount == 2) PlayerPrefs.SetInt("score", 300);
        };
        host.Step(1);
        Assert.False(File.Exists(file));
        host.Step(1);
        Assert.Equal(300, new PrefsStore(dir.Path).GetInt("score"));
        var written = File.GetLastWriteTimeUtc(file);
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        host.Step(3); // no change, no write
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"seven\"}}")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"floats\": {\"f\": null}}")]
    [InlineData("{\"strings\": {\"s\": 5}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    public void AnUnreadableFileIsKeptAsideAndNeverOverwritten(string content)
    {
        using var dir = new TempDir();
        var file = dir.File(PrefsStore.FileName, content);
        using var host = HostOn(dir.Path);
        var store = host.Runtime.Prefs;
        Assert.False(store.HasKey("a") || store.HasKey("f") || store.HasKey("s"));
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        PlayerPrefs.SetInt("fresh", 1);
        host.Step(1);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        Assert.Equal(1, new PrefsStore(dir.Path).GetInt("fresh"));
        Assert.True(File.Exists(file));
    }
}
