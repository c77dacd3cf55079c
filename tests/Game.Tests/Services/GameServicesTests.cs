/*
 * Drives GooglePlay and its windows against the local game services and checks the saves, files
 * and screens that result. A SaveFixture boots the game over a folder in which the local save, the
 * service's store and the cloud copy are plain files, so a test can read, swap or damage them
 * between runs. Restart starts the game again on the same folder, and what the new run knows comes
 * from there. The service answers some frames after a call, so a test steps the host before it
 * checks; checked sooner, the old state could still show.
 */
using System.Text;

namespace Tenpin.Tests;

/// <summary>Sign-in, the cloud copy, leaderboards and the service's screens on the local game services, from the first scene.</summary>
public class GameServicesTests
{
    /// <summary>
    /// The save's cloud copy as a file; overwriting it plays the part of another device that saved
    /// in the meantime.
    /// </summary>
    private static string CloudPath(SaveFixture fx) => Path.Combine(fx.Dir, LocalGameServices.CLOUD_FOLDER, GooglePlay.currentSaveName);
    private static string StorePath(SaveFixture fx) => Path.Combine(fx.Dir, LocalGameServices.STORE_FILE);

    /// <summary>A boot fixture whose first frames (the silent sign-in and its answer) have run.</summary>
    private static SaveFixture Started()
    {
        // On a fresh folder no sign-in is remembered, so the silent attempt fails and the fixture
        // comes back signed out.
        var fx = new SaveFixture(boot: true);
        fx.Host.Step(3);
        return fx;
    }

    /// <summary>A started fixture signed in from the window, with this much gold saved locally and in the cloud.</summary>
    private static SaveFixture SignedInHaving(long gold)
    {
        var fx = Started();
        // Signing in has to come before the save, since a save made while signed out is not sent
        // to the cloud. The three frames after it let the upload finish.
        SignInInteractively(fx);
        SaveLoadManager.instance.currency = gold;
        SaveLoadManager.instance.SaveData();
        fx.Host.Step(3);
        return fx;
    }

    private static void SignInInteractively(SaveFixture fx)
    {
        // The argument false asks for the interactive sign-in, which can succeed on a first run
        // where the silent one cannot.
        GooglePlay.SignIn(false);
        fx.Host.Step(4); // the answer, the saved game opened, its bytes read
        Assert.True(GooglePlay.IsSignedIn());
    }

    [Fact]
    public void SignedOutNothingReachesTheServiceButTheWindowAsksToSignIn()
    {
        using var fx = Started();
        Assert.False(GooglePlay.IsSignedIn());
        var progress = SaveLoadManager.instance;
        progress.currency = 40;
        progress.SaveData();
        GooglePlay.PostScore(250, GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        GooglePlay.UnlockAchievement("first_strike");
        GooglePlay.ShowLeaderboards();
        GooglePlay.ShowLeaderboard(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        GooglePlay.ShowAchievements();
        // The frames give a request that slipped through time to reach the files or the screen
        // before the checks.
        fx.Host.Step(3);
        Assert.False(File.Exists(CloudPath(fx)));
        Assert.Empty(LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        Assert.Empty(LocalGameServices.instance.Achievements);
        Assert.Null(HostCanvas.instance?.Top);
        // The backup preference appears with a successful sign-in, so its absence shows that none
        // took place.
        Assert.False(PlayerPrefs.HasKey(GooglePlay.CLOUD_BACKUP));

        GooglePlay.ShowWindow();
        var window = HostCanvas.instance!.Top!;
        Assert.Equal("Game Services", window.title);
        Assert.NotNull(window.ButtonShowing("Sign in"));
    }

    /// <summary>
    /// What is on screen when the player signs in; None means that the test sets up no front-end
    /// views at all.
    /// </summary>
    public enum FrontEnd { None, MainMenu, BackupOffer, Settings }

    [Theory]
    [InlineData(FrontEnd.None, false)]
    [InlineData(FrontEnd.MainMenu, true)]
    [InlineData(FrontEnd.BackupOffer, false)]
    [InlineData(FrontEnd.Settings, false)]
    public void SigningInFromTheWindowLoadsTheCloudCopyAndOpensTheWindowUnlessTheBackupOfferOrSettingsShow(FrontEnd shown, bool window)
    {
        using var fx = Started();
        var progress = SaveLoadManager.instance;
        // Ten in the local save against 640 in the cloud: the cloud copy has more progress and has
        // to win.
        progress.currency = 10;
        progress.SaveData();
        var copy = HostTests.CloudCopyWith(640);
        // Nothing has been uploaded yet, so the cloud folder may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(CloudPath(fx))!);
        File.WriteAllBytes(CloudPath(fx), Encoding.UTF8.GetBytes(copy));

        if (shown != FrontEnd.None)
        {
            static T Panel<T>(string name) where T : AnimatedViewPresenter, new()
            {
                var go = new SceneObject(name);
                go.AddComponent<RectTransform>();
                return go.AddComponent<T>();
            }
            static ConfirmationViewPresenter View(string name) => Panel<ConfirmationViewPresenter>(name);
            var fe = new FEController();
            var backup = new ConfirmationController { _androidBackupViewPresenter = View("Panel_AndroidBackup") };
            var settings = new SettingsController { _settingsViewPresenter = Panel<SettingsViewPresenter>("Panel_Settings") };
            // The main menu is shown first, and the offer or the settings then become the current
            // view over it. Whether the window returns after the sign-in depends on which view is
            // current.
            fe.GetNextView(View("Panel_MainMenu"));
            if (shown == FrontEnd.BackupOffer) fe.GetNextView(backup._androidBackupViewPresenter);
            if (shown == FrontEnd.Settings) fe.GetNextView(settings._settingsViewPresenter);
        }

        GooglePlay.ShowWindow();
        fx.Host.Step();
        fx.Click(HostCanvas.instance!.Top!.ButtonShowing("Sign in")!);
        // The click closes the window at once, before the service has answered; the frames below
        // bring the answer and the cloud copy.
        Assert.Null(HostCanvas.instance.Top);
        fx.Host.Step(5);
        Assert.True(GooglePlay.IsSignedIn());
        Assert.Equal(640, progress.currency);                 // the cloud copy took over
        Assert.Equal(1, PlayerPrefs.GetInt(GooglePlay.CLOUD_BACKUP));
        // With nothing open Top is null and the comparison gives false, which matches the rows
        // that expect no window.
        Assert.Equal(window, HostCanvas.instance.Top?.title == "Game Services");
        if (window) Assert.NotNull(HostCanvas.instance.Top!.ButtonShowing("Leaderboards")); // the signed-in window
        else Assert.Null(HostCanvas.instance.Top);
    }

    [Fact]
    public void AFailedSignInShowsTheAlertAndNothingElse()
    {
        using var fx = Started();
        LocalGameServices.instance.failSignIn = true;
        GooglePlay.SignIn(false);
        fx.Host.Step(3);
        var alert = HostCanvas.instance!.Top!;
        Assert.Equal(new[]
        {
            "Google Play Game Services",
            "There was a problem logging into Google Play Game Services.  Please check your internet connection and try again later.",
            "OK",
        }, alert.Texts);
        Assert.False(GooglePlay.IsSignedIn());
        Assert.False(PlayerPrefs.HasKey(GooglePlay.CLOUD_BACKUP));
        Assert.Single(HostCanvas.instance.Open);
    }

    [Fact]
    public void SigningInOnTheGameOverViewPostsTheFinishedGame()
    {
        using var fx = Started();
        ShellRun.WaitForFrontEnd(fx.Host);
        // a game that counts: the first run's front end put the bumpers up, the player takes them down
        PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
        LoadManager.instance!.LoadGame10Pin(1, 10);
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 30));
        var menu = GameMenuController.instance!;
        menu.SetGameScores(300, 0);
        // This counts the one perfect game that the second board receives below.
        SaveLoadManager.instance.PerfectGame(Environment.THEME.STANDARD);
        Game.instance!.TriggerEndGameEvent();                  // the game is over: its game-over view is up
        Assert.Same(menu.GetGameOverView(), menu.CurrentView());
        menu.PostLeaderboardScores();                          // the game over itself, signed out: nothing
        // Posting while signed out must not use up the game's one post, or the sign-in below would
        // have nothing left to send.
        Assert.Empty(LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        SignInInteractively(fx);
        // Signing in on the game-over view posts to both boards by itself; the test makes no
        // further call for it.
        Assert.Equal(new long[] { 300 }, LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD).Select(p => p.score));
        Assert.Equal(new long[] { 1 }, LocalGameServices.instance.Board(GameCenter.LEADERBOARD_PERFECTGAME_STANDARD).Select(p => p.score));
        menu.PostLeaderboardScores();                          // once per game
        Assert.Single(LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
    }

    [Fact]
    public void SilentSignInDoesNothingOnTheFirstRunAndLaterTheCloudCopyReplacesALocalSaveWithLessProgress()
    {
        using var fx = Started();
        Assert.False(GooglePlay.IsSignedIn());
        Assert.False(PlayerPrefs.HasKey(GooglePlay.CLOUD_BACKUP));
        var progress = SaveLoadManager.instance;
        SignInInteractively(fx);
        progress.currency = 120;
        progress.SaveData();                                   // written to the cloud too, two frames later
        fx.Host.Step(3);
        // The cloud file holds exactly the text GetEncryptedData gives, so equality proves that
        // the upload is complete and current.
        Assert.Equal(SaveLoad.GetEncryptedData(), Encoding.UTF8.GetString(File.ReadAllBytes(CloudPath(fx))));

        var otherDevice = HostTests.CloudCopyWith(777);
        // Uploads still on their way are let through first, or they would overwrite the other
        // device's copy.
        fx.Host.Step(3);
        File.WriteAllBytes(CloudPath(fx), Encoding.UTF8.GetBytes(otherDevice)); // another device saved since, once more
        var again = fx.Restart();
        // Right after the start the local 120 is loaded; the 777 arrives once the silent sign-in
        // has been answered and the cloud copy read.
        Assert.Equal(120, again.currency);
        fx.Host.Step(5);
        Assert.True(GooglePlay.IsSignedIn());
        Assert.Equal(777, SaveLoadManager.instance.currency);
        Assert.Equal(777, fx.Restart().currency);              // and it is the local save now
    }

    [Fact]
    public void ACloudCopyWithLessProgressNeverOverwritesTheLocalSaveAndIsKeptBesideIt()
    {
        using var fx = SignedInHaving(10);
        var progress = SaveLoadManager.instance;
        var older = Encoding.UTF8.GetString(File.ReadAllBytes(CloudPath(fx)));
        progress.currency = 5000;
        progress.SaveData();
        // the game was killed between the local write and the cloud's: the cloud still holds the 10
        fx.Host.Dispose();
        // Puts the cloud back to 10, whatever the last save had already sent.
        File.WriteAllText(CloudPath(fx), older);

        // Two starts, to show that the local save wins again and that the older copy is not kept
        // aside a second time.
        for (int start = 1; start <= 2; start++)
        {
            // Checked before and after the cloud's answer: 5000 is loaded from the local file and
            // still stands once the cloud copy has been judged.
            Assert.Equal(5000, fx.Restart().currency);
            fx.Host.Step(5);
            Assert.True(GooglePlay.IsSignedIn());
            Assert.Equal(5000, SaveLoadManager.instance.currency);
            Assert.Equal(SaveLoadManager.CloudResult.LocalNewer, SaveLoadManager.instance.lastCloudResult);
        }
        // the local save stands in the file and is the cloud copy now; the older copy is kept, once
        Assert.Equal(5000, fx.Restart().currency);
        Assert.Equal(SaveLoad.GetEncryptedData(), Encoding.UTF8.GetString(File.ReadAllBytes(CloudPath(fx))));
        var kept = Assert.Single(fx.KeptAside("cloud"));
        Assert.Equal(older, File.ReadAllText(kept));
    }

    [Fact]
    public void HalfWrittenStoreAndCloudCopiesAreRemovedAtTheNextStart()
    {
        using var fx = SignedInHaving(20);
        // The game is closed first, so the leftovers are there for the next start to find and this
        // run cannot touch them.
        fx.Host.Dispose();
        // what a write cut short by a crash leaves beside each file
        var store = Path.Combine(fx.Dir, "." + LocalGameServices.STORE_FILE + ".0123abcd.tmp");
        // A leftover is named after its file, with a leading dot and a .tmp ending, and lies in
        // the same folder.
        var cloud = Path.Combine(fx.Dir, LocalGameServices.CLOUD_FOLDER, "." + GooglePlay.currentSaveName + ".0123abcd.tmp");
        File.WriteAllText(store, "{\"signedIn\":tr");
        File.WriteAllText(cloud, "AAAA");
        // gone as the game starts, before anything is written
        fx.Restart();
        Assert.False(File.Exists(store));
        Assert.False(File.Exists(cloud));
        fx.Host.Step(3);
        // The clean-up did not harm the real store, so the sign-in is still remembered.
        Assert.True(GooglePlay.IsSignedIn());
    }

    [Fact]
    public void ACloudCopyThatFailsEveryCheckIsRefusedAndLeftAlone()
    {
        using var fx = SignedInHaving(55);
        // another device's copy, more progress, but every value's digest altered
        var plain = SaveFixture.PlainOf(Encoding.UTF8.GetBytes("\uFEFF" + HostTests.CloudCopyWith(9999)));
        // The gold stays 9999 and the digests keep their length, so what is wrong with the copy is
        // that values and digests no longer match.
        var altered = System.Text.RegularExpressions.Regex.Replace(plain, "hash=\"[0-9a-f]{32}\"", "hash=\"00000000000000000000000000000000\"");
        // Encrypted again with the save key, so that the copy opens and the refusal comes from the
        // digest checks.
        File.WriteAllText(CloudPath(fx), DecryptEncrypt.Encrypt(altered, SaveFixture.Key));
        var local = File.ReadAllBytes(fx.SavePath);
        // A refused copy stays in the cloud, so the next start meets it again and has to refuse it
        // again.
        for (int start = 1; start <= 2; start++)
        {
            fx.Restart();
            fx.Host.Step(5);
            Assert.Equal(55, SaveLoadManager.instance.currency);
            Assert.Equal(SaveLoadManager.CloudResult.Refused, SaveLoadManager.instance.lastCloudResult);
        }
        Assert.Equal(local, File.ReadAllBytes(fx.SavePath));
        // Unlike an older but valid copy, a refused one is not kept beside the save.
        Assert.Empty(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"));
    }

    [Theory]
    [InlineData("empty", "")]
    [InlineData("not a save", "bm90IGEgc2F2ZQ==")]
    [InlineData("garbage", "%%%")]
    public void AnEmptyOrCorruptCloudCopyIsIgnored(string why, string copy)
    {
        using var fx = SignedInHaving(55);
        var local = File.ReadAllBytes(fx.SavePath);
        File.WriteAllText(CloudPath(fx), copy);
        fx.Restart();
        fx.Host.Step(5);
        // A bad copy does not undo the sign-in; why names the data row if this fails.
        Assert.True(GooglePlay.IsSignedIn(), why);
        Assert.Equal(55, SaveLoadManager.instance.currency);
        Assert.Equal(local, File.ReadAllBytes(fx.SavePath));
    }

    [Fact]
    public void FailedOpeningReadingOrWritingLeaveTheLocalSaveAlone()
    {
        using var fx = Started();
        SignInInteractively(fx);
        var service = LocalGameServices.instance;
        var progress = SaveLoadManager.instance;
        // Each failure is switched on alone: first the write, then the opening. In both cases no
        // cloud file may appear.
        service.failWrite = true;
        progress.currency = 70;
        progress.SaveData();
        fx.Host.Step(3);
        Assert.False(File.Exists(CloudPath(fx)));
        service.failWrite = false;
        service.failOpen = true;
        progress.SaveData();
        fx.Host.Step(3);
        Assert.False(File.Exists(CloudPath(fx)));
        service.failOpen = false;
        // With both switches off the same save gets through, which shows that the failures alone
        // held it back.
        progress.SaveData();
        fx.Host.Step(3);
        Assert.True(File.Exists(CloudPath(fx)));
        File.WriteAllBytes(CloudPath(fx), Encoding.UTF8.GetBytes(HostTests.CloudCopyWith(5)));
        service.failRead = true;
        GooglePlay.LoadFromCloud();
        fx.Host.Step(3);
        // The unread 5 changes nothing; the 70 of this run stays.
        Assert.Equal(70, progress.currency);
    }

    [Fact]
    public void TheStoreLinkCarriesAnEncodedReferrerEvenWithEmptyContent()
    {
        var link = GooglePlay.GetLink("com.example.game", "tenpin", "banner", "", "spring");
        // The referrer's own = and & are escaped as %3D and %26; unescaped, they would be read as
        // separate parameters of the link.
        Assert.Equal("market://details?id=com.example.game&referrer=utm_source%3Dtenpin%26utm_medium%3Dbanner%26utm_content%3D%26utm_campaign%3Dspring", link);
        var referrer = Uri.UnescapeDataString(link[(link.IndexOf("&referrer=") + "&referrer=".Length)..]);
        // An empty content keeps its key, so the four fields stay in place.
        Assert.Contains("utm_content=&utm_campaign=", referrer);
    }

    [Fact]
    public void ABoardKeepsItsTenBestPostsAcrossRuns()
    {
        using var fx = Started();
        SignInInteractively(fx);
        var id = GameCenter.LEADERBOARD_HIGHSCORE_COSMIC;
        foreach (var score in new[] { 120, 300, 95, 180, 180, 210, 99, 150, 260, 101, 130, 90 }) GooglePlay.PostScore(score, id);
        // Twelve posts go in and ten stay: 95 and 90 drop out, and the two equal 180s both count.
        var want = new long[] { 300, 260, 210, 180, 180, 150, 130, 120, 101, 99 };
        Assert.Equal(want, LocalGameServices.instance.Board(id).Select(p => p.score));
        fx.Restart();
        fx.Host.Step(3);
        Assert.Equal(want, LocalGameServices.instance.Board(id).Select(p => p.score));

        GooglePlay.ShowLeaderboard(id);
        var screen = HostCanvas.instance!.Top!;
        Assert.Equal("Cosmic – High score", screen.title);
        Assert.Equal(new[] { "300", "260", "210", "180", "180", "150", "130", "120", "101", "99" },
            screen.Panel.GetComponentsInChildren<Text>().Where(t => t.name == "Value").Select(t => t.text));
        // Closes the single board, so that Top is the list opened next.
        fx.Press(KeyCode.Escape);
        GooglePlay.ShowLeaderboards();
        var all = HostCanvas.instance.Top!;
        Assert.Equal("Leaderboards", all.title);
        // every board named, in the alleys' order (high scores, then perfect games); a board without a post dimmed
        string[] alleys = { "Modern", "Cosmic", "Champions", "Pirates Trove", "Candy Lane" };
        var boards = alleys.Select(a => a + " – High score").Concat(alleys.Select(a => a + " – Perfect games")).ToArray();
        // A row gives a Label and then a Value, so cutting the texts in twos yields one pair per
        // board.
        var rows = all.Panel.GetComponentsInChildren<Text>().Where(t => t.name is "Label" or "Value").Chunk(2).ToArray();
        Assert.Equal(boards, rows.Select(r => r[0].text));
        Assert.Equal(boards.Select(b => b == "Cosmic – High score" ? "300" : "–"), rows.Select(r => r[1].text));
        Assert.Equal(boards.Select(b => b != "Cosmic – High score"), rows.Select(r => r[0].color == HostCanvas.DimmedText));
    }

    [Fact]
    public void SigningOutFromTheWindowStopsTheCloudCopyAndTheNextSilentSignInAndKeepsTheScores()
    {
        using var fx = SignedInHaving(30);
        GooglePlay.PostScore(180, GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        var cloud = File.ReadAllBytes(CloudPath(fx));
        GooglePlay.ShowWindow();
        fx.Host.Step();
        fx.Click(HostCanvas.instance!.Top!.ButtonShowing("Sign out")!);
        // the signed-out window takes the signed-in one's place
        var window = HostCanvas.instance.Top!;
        Assert.Equal("Game Services", window.title);
        Assert.NotNull(window.ButtonShowing("Sign in"));
        Assert.Single(HostCanvas.instance.Open);
        Assert.False(GooglePlay.IsSignedIn());
        SaveLoadManager.instance.currency = 45;
        SaveLoadManager.instance.SaveData();
        fx.Host.Step(3);
        // The 45 saved after signing out must not reach the cloud, so the file is still that of
        // the 30.
        Assert.Equal(cloud, File.ReadAllBytes(CloudPath(fx)));

        // the next start stays signed out; signing in again finds the scores
        fx.Restart();
        fx.Host.Step(5);
        // Signing out is remembered from run to run as well, so the silent attempt fails; the
        // scores are not deleted with it.
        Assert.False(GooglePlay.IsSignedIn());
        SignInInteractively(fx);
        Assert.Equal(new long[] { 180 }, LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD).Select(p => p.score));
    }

    /// <summary>
    /// What the cloud holds, or does, when the button is pressed. SameCopy needs no step in the
    /// switch below, as the fixture has just uploaded it.
    /// </summary>
    public enum Cloud { SameCopy, NoCopy, MoreProgress, Damaged, Unreachable }

    /// <summary>
    /// Of the five cases MoreProgress alone changes the gold, from 30 to 900. A missing copy is
    /// reported as nothing newer, not as an error.
    /// </summary>
    [Theory]
    [InlineData(Cloud.SameCopy, GooglePlay.CLOUD_NOTHING_NEWER_TEXT, 30)]
    [InlineData(Cloud.NoCopy, GooglePlay.CLOUD_NOTHING_NEWER_TEXT, 30)]
    [InlineData(Cloud.MoreProgress, GooglePlay.CLOUD_APPLIED_TEXT, 900)]
    [InlineData(Cloud.Damaged, GooglePlay.CLOUD_REFUSED_TEXT, 30)]
    [InlineData(Cloud.Unreachable, GooglePlay.CLOUD_UNREACHABLE_TEXT, 30)]
    public void TheWindowsLoadFromCloudTellsThePlayerWhatCameOfIt(Cloud cloud, string told, long gold)
    {
        using var fx = SignedInHaving(30);
        switch (cloud)
        {
            case Cloud.NoCopy: File.Delete(CloudPath(fx)); break;
            case Cloud.MoreProgress:
                // another computer's copy (made here, its own uploads let through first)
                var copy = HostTests.CloudCopyWith(900);
                fx.Host.Step(3);
                File.WriteAllBytes(CloudPath(fx), Encoding.UTF8.GetBytes(copy));
                break;
            case Cloud.Damaged: File.WriteAllText(CloudPath(fx), "bm90IGEgc2F2ZQ=="); break;
            case Cloud.Unreachable: LocalGameServices.instance.failRead = true; break;
        }
        GooglePlay.ShowWindow();
        fx.Host.Step();
        fx.Click(HostCanvas.instance!.Top!.ButtonShowing("Load from cloud")!);
        fx.Host.Step(4);
        var alert = HostCanvas.instance.Top!;
        Assert.Equal(new[] { GooglePlay.CLOUD_LOAD_TITLE, told, "OK" }, alert.Texts);
        Assert.Equal(gold, SaveLoadManager.instance.currency);
    }

    [Fact]
    public void EveryAchievementOfTheAccountIsListedTheLockedOnesDimmedAndAnUnlockedOneIsKept()
    {
        using var fx = Started();
        GooglePlay.ShowAchievements();
        Assert.Null(HostCanvas.instance?.Top);                 // signed out: no screen
        SignInInteractively(fx);
        GooglePlay.ShowAchievements();
        Assert.Contains("No achievements unlocked yet.", HostCanvas.instance!.Top!.Texts);
        HostCanvas.instance.CloseAll();
        fx.Configure(GameCenter.ACHIEVEMENTS, new System.Text.Json.Nodes.JsonObject { ["first_strike"] = "First Strike", ["perfect"] = "Perfect Game" });
        // Unlocking twice must leave one entry, as the key list below shows.
        GooglePlay.UnlockAchievement("first_strike");
        GooglePlay.UnlockAchievement("first_strike");
        GooglePlay.UnlockAchievement("retired");              // an achievement the account no longer names
        fx.Host.Step(2);
        fx.Restart();
        fx.Host.Step(3);
        Assert.Equal(new[] { "first_strike", "retired" }, LocalGameServices.instance.Achievements.Keys.Order());
        GooglePlay.ShowAchievements();
        var screen = HostCanvas.instance!.Top!;
        Assert.Equal("Achievements", screen.title);
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Labels and values alternate, so pairs make rows; a row counts as dimmed when both of its
        // texts are.
        var rows = screen.Panel.GetComponentsInChildren<Text>().Where(t => t.name is "Label" or "Value")
            .Chunk(2).Select(r => (r[0].text, r[1].text, dimmed: r[0].color == HostCanvas.DimmedText && r[1].color == HostCanvas.DimmedText)).ToArray();
        // Named achievements come first, in the configured order and under their titles; an
        // unlocked one the account does not name follows under its id.
        Assert.Equal(new[] { ("First Strike", today, false), ("Perfect Game", LocalGameServices.LOCKED, true), ("retired", today, false) }, rows);
    }

    public enum Where { FrontEnd, CandyGame, CandyGameWithoutItsBoard }

    [Theory]
    [InlineData(Where.FrontEnd, "Leaderboards")]
    [InlineData(Where.CandyGame, "Candy Lane – High score")]
    [InlineData(Where.CandyGameWithoutItsBoard, "Leaderboards")]
    public void TheLeaderboardCallbackOpensTheAlleysBoardOnlyDuringAGame(Where where, string title)
    {
        using var fx = Started();
        // An empty id takes the board away from the candy alley, so the callback has to fall back
        // to the full list.
        if (where == Where.CandyGameWithoutItsBoard) fx.Configure(nameof(GameCenter.LEADERBOARD_HIGHSCORE_CANDY), "");
        SignInInteractively(fx);
        if (where != Where.FrontEnd)
        {
            var loader = LoadManager.instance!;
            ShellRun.WaitForFrontEnd(fx.Host);
            loader.LoadGame10Pin(1, 10);
            Assert.True(fx.Host.RunUntil(() => Game.instance && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 30));
            // The alley is switched after loading has finished; the callback goes by currentTheme
            // at the moment it arrives.
            loader.currentTheme = Environment.THEME.CANDY;
        }
        // The request comes in through the plugin's callback, with the handler's method given by
        // name, as it would from the native side.
        AndroidNativeHelper.GetPlugin()!.SendCallback("GameEngine", nameof(NativeHandler.GooglePlayShowLeaderboards), "");
        fx.Host.Step();
        Assert.Equal(title, HostCanvas.instance!.Top!.title);
    }

    /// <summary>
    /// Each row breaks the store in its own way, from cut-off text to well-formed JSON with a wrong
    /// type inside. One bad value makes the whole store count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "{\"signedIn\": tru")]
    [InlineData("member twice", "{\"signedIn\": true, \"signedIn\": false}")]
    [InlineData("wrong kind", "{\"signedIn\": \"yes\"}")]
    [InlineData("board not a list", "{\"signedIn\": true, \"leaderboards\": {\"a\": 5}}")]
    [InlineData("score as text", "{\"signedIn\": true, \"leaderboards\": {\"a\": [{\"score\": \"300\", \"when\": \"2026-01-01T00:00:00Z\"}]}}")]
    [InlineData("bad date", "{\"signedIn\": true, \"achievements\": {\"x\": \"yesterday\"}}")]
    [InlineData("not an object", "[1, 2]")]
    public void AnUnreadableStoreStartsEmptyAndItsBytesAreKeptAside(string why, string text)
    {
        using var fx = new SaveFixture(boot: true);
        // The text is put in place before the restart, which is the start that has to cope with
        // it.
        File.WriteAllText(StorePath(fx), text);
        fx.Restart();
        fx.Host.Step(3);
        Assert.False(GooglePlay.IsSignedIn(), why);             // nothing remembered: the silent sign-in fails
        var aside = Directory.GetFiles(fx.Dir, LocalGameServices.STORE_FILE + ".unreadable-*");
        Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(fx.Warnings, w => w.StartsWith("The game-services store could not be read"));
        SignInInteractively(fx);
        Assert.True(File.Exists(StorePath(fx)));                  // a fresh store
        fx.Restart();
        // The new store is readable, so this time the silent sign-in succeeds.
        fx.Host.Step(3);
        Assert.True(GooglePlay.IsSignedIn());
    }

    [Fact]
    public void AFolderWhereTheStoreGoesLeavesTheServiceWorkingForTheRun()
    {
        using var fx = new SaveFixture(boot: true);
        // A folder of the store's name can be neither read nor written as a file, so the service
        // has to keep its data in memory.
        Directory.CreateDirectory(StorePath(fx));
        fx.Restart();
        fx.Host.Step(3);
        SignInInteractively(fx);
        GooglePlay.PostScore(200, GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        Assert.Single(LocalGameServices.instance.Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        Assert.True(Directory.Exists(StorePath(fx)));
        Assert.Contains(fx.Warnings, w => w.StartsWith("The game-services store could not be written"));
    }
}
