namespace Tenpin.Tests;

/// <summary>The application root on the real first scene: what it writes and chooses at start, and what it leaves when it goes.</summary>
public class ApplicationRootTests
{
    [Theory]
    // stored before the start → what the five ad settings read after it
    [InlineData("", new[] { 1, 1, 1, 8, 4 })]
    [InlineData("UseAdmobBanners=0", new[] { 0, 1, 1, 8, 4 })]
    [InlineData("CommercialBreak=3|GameOverNumGamesShowAd=-1", new[] { 1, -1, 1, 3, 4 })]
    [InlineData("UseAdmobBanners=2|GameOverNumGamesShowAd=0|UseCommercialBreak=0|CommercialBreak=6|CommercialBreakFrame5=2", new[] { 2, 0, 0, 6, 2 })]
    public void TheAdSettingsMissingAtStartGetTheirDefaultsAndStoredOnesAreKept(string stored, int[] after)
    {
        using var run = new ShellRun(_ =>
        {
            foreach (var pair in stored.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                PlayerPrefs.SetInt(kv[0], int.Parse(kv[1]));
            }
        }, toFrontEnd: false);
        Assert.Equal(after, GameEngine.AdSettings.Select(s => PlayerPrefs.GetInt(s.key, int.MinValue)).ToArray());
    }

    [Theory]
    // first boot key present, the saved alley → the run's alley
    [InlineData(false, "PIRATE", Environment.THEME.STANDARD)]
    [InlineData(true, "", Environment.THEME.STANDARD)]
    [InlineData(true, "PIRATE", Environment.THEME.PIRATE)]
    [InlineData(true, "STANDARD_COSMIC", Environment.THEME.STANDARD_COSMIC)]
    [InlineData(true, "CANDY", Environment.THEME.CANDY)]
    // names that are no alley: the standard one
    [InlineData(true, "NONE", Environment.THEME.STANDARD)]
    [InlineData(true, "TOTAL", Environment.THEME.STANDARD)]
    [InlineData(true, "7", Environment.THEME.STANDARD)]
    [InlineData(true, "xyz", Environment.THEME.STANDARD)]
    [InlineData(true, "pirate", Environment.THEME.STANDARD)]
    public void TheRunsAlleyIsTheSavedOneOnLaterRunsAndTheStandardOneOtherwise(bool firstBootKey, string saved, Environment.THEME alley)
    {
        using var run = new ShellRun(_ =>
        {
            if (firstBootKey) PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
            var progress = SaveLoadManager.instance;
            progress.currentAlley = saved;
            progress.SaveData();
        }, returning: false);
        var root = GameEngine.instance!;
        Assert.Equal(alley, GameEngine.environment);
        // the front end came up in it
        Assert.Equal(alley, run.Loader.currentTheme);
        Assert.NotNull(Runtime.Current.Scenes.GetSceneByName(Environment.GetSceneName(alley)));
        var progress = SaveLoadManager.instance;
        if (!firstBootKey)
        {
            Assert.True(progress.UnlockedAlley("STANDARD"));
            Assert.Equal("STANDARD", progress.currentAlley);
        }
        else if (saved == "") Assert.Equal("STANDARD", progress.currentAlley);
        // a name that is no alley is left in the save as it was
        else Assert.Equal(saved, progress.currentAlley);
    }

    [Fact]
    public void AFirstRunsAlleyIsNotSavedUntilTheProgressIsSaved()
    {
        using var run = new ShellRun(returning: false);
        Assert.Equal("STANDARD", SaveLoadManager.instance.currentAlley);
        Assert.False(File.Exists(run.Save.SavePath));
    }

    [Theory]
    [InlineData(10, 320f, 20)]
    [InlineData(10, 160f, 10)]
    [InlineData(10, 120f, 10)]
    [InlineData(10, 241f, 15)]
    [InlineData(6, 96f, 6)]
    public void TheDragThresholdGrowsWithTheScreensDensityButNeverShrinks(int threshold, float dpi, int scaled)
    {
        Assert.Equal(scaled, GameEngine.ScaledDragThreshold(threshold, dpi));
        // on the real start, with a screen of that density
        using var run = new ShellRun(_ =>
        {
            Screen.SetHeadless(1280, 720, dpi);
            EventSystem.pixelDragThreshold = threshold;
        }, toFrontEnd: false);
        Assert.Equal(scaled, EventSystem.pixelDragThreshold);
    }

    [Fact]
    public void WhenTheRootGoesItTearsItsControllersDownPutsTheShadowsBackAndSavesNothing()
    {
        using var run = new ShellRun(_ => QualitySettings.shadowDistance = 55f);
        var root = GameEngine.instance!;
        Assert.Equal(55f, root.originalShadowDistance);
        // the front end set the alley's own shadow distance
        Assert.Equal(Environment.instance!.environmentInfo.gearShadowDistance, QualitySettings.shadowDistance);
        Assert.NotNull(CurrencyBarController.instance);
        Assert.NotNull(LoadingScreenController.instance);
        Assert.NotNull(TransitionsController.instance);
        Assert.NotNull(DebugController.instance);
        Assert.True(run.RunUntil(() => AdBannerController.instance is not null && AdInterstitialController.instance is not null));

        SaveLoadManager.instance.AddCurrency(500);
        SceneObject.Destroy(root.gameObject);
        run.Host.Step();
        Assert.Null(GameEngine.instance);
        Assert.Null(CurrencyBarController.instance);
        Assert.Null(LoadingScreenController.instance);
        Assert.Null(AdBannerController.instance);
        Assert.Null(AdInterstitialController.instance);
        Assert.Null(DebugController.instance);
        Assert.Null(TransitionsController.instance);
        Assert.Equal(55f, QualitySettings.shadowDistance);
        // the progress in memory went with it, unsaved: a new holder reads the folder's (none)
        Assert.Equal(0, SaveLoadManager.instance.currency);
        Assert.False(File.Exists(run.Save.SavePath));
    }
}
