/*
 * Checks the text table behind the game's labels: that the shipped file loads whole in English and
 * French, that the keys screens ask for are in it, and how malformed tables are read. Most tests
 * build a lone Localization on a headless host, while one walks the real scenes from boot into a
 * game. Language numbers double as column numbers, with the key in column 0.
 */
using Languages = Tenpin.Flow.Localization.Languages;

namespace Tenpin.Tests;

public class LocalizationTests
{
    /// <summary>
    /// Without a table the component keeps its own text. Once this returns, a language is already
    /// loaded, so a test that wants a given one calls LoadLanguage afterwards, which refills the
    /// dictionary.
    /// </summary>
    private static Localization Create(HeadlessHost host, string? table = null)
    {
        return host.Runtime.Build(() =>
        {
            var l = new SceneObject("Localization").AddComponent<Localization>();
            if (table is not null) l.tableText = table;
            return l;
        });
    }

    /// <summary>
    /// Reads the shipped file without going through Localization, so the loader is checked against
    /// the raw rows and not against itself.
    /// </summary>
    private static string[] ShippedRows()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GameData", "Localization", "Localization"));
        // A line feed would stay at the front of the next row's key after the split on CR, and the
        // lookups would then miss.
        Assert.DoesNotContain("\n", text);                     // rows end with CR alone
        // Skip drops the header, and the length filter drops the empty piece behind a final CR:
        // "H\rA\r" splits into "H", "A" and "", leaving only "A".
        return text.Split('\r').Skip(1).Where(r => r.Length > 0).ToArray();
    }

    [Theory]
    [InlineData(Languages.English)]
    [InlineData(Languages.French)]
    public void ShippedTableLoadsWhole(Languages lang)
    {
        using var host = new HeadlessHost(1);
        var loc = Create(host);
        loc.LoadLanguage((int)lang);
        var rows = ShippedRows();
        // A bad or repeated row ends the loading early without an error, so it is the count that
        // shows a table cut short.
        Assert.Equal(rows.Length, loc.languageDict.Count);
        foreach (var row in rows)
        {
            var f = row.Split('\t');
            // GetText gives back the key when it finds nothing, so where a text equals its key
            // this line alone would not notice a missing row.
            Assert.Equal(f[(int)lang], loc.GetText(f[0]));
            Assert.NotEqual("", loc.GetText(f[0]));
        }
    }

    // the keys the screens show through the table; later screens add theirs here
    [Theory]
    [InlineData("Modern")]
    [InlineData("Cosmic")]
    [InlineData("Champions")]
    [InlineData("Pirates Trove")]
    [InlineData("Candy Lane")]
    [InlineData("Master your bowling techniques in this pleasant bowling alley.")]
    [InlineData("Bowl and enjoy dazzling holograms, black light and lasers. PEW-PEW!")]
    [InlineData("Play in this tournament focused alley where champions are crowned.")]
    [InlineData("Challenge yar' self and bowl tha' plank with tha' talking parrot me-matey!")]
    [InlineData("Sugar rush for all with gummy bears and a chocolate fountain!")]
    [InlineData("Paused")]
    [InlineData("Final Scores")]
    [InlineData("Game Over")]
    [InlineData("Winners")]
    [InlineData("Visit the Shop?")]
    [InlineData("Restart the Game?")]
    [InlineData("Back to the Main Menu?")]
    [InlineData("Commercial Break")]
    [MemberData(nameof(HostKeys))]
    [MemberData(nameof(GearKeys))]
    public void ScreenKeyHasBothLanguages(string key)
    {
        using var host = new HeadlessHost(1);
        var loc = Create(host);
        // The dictionary is asked directly because GetText would hide a missing key by returning
        // it. English needs no LoadLanguage call here, as it is loaded from the start.
        Assert.True(loc.languageDict.ContainsKey(key));
        loc.LoadLanguage((int)Languages.French);
        Assert.True(loc.languageDict.TryGetValue(key, out var fr));
        Assert.NotEqual("", fr);
    }

    // the gear screens' captions and buttons
    public static TheoryData<string> GearKeys => new(
        GearPanels.LEVEL, GearPanels.WEIGHT, GearPanels.COVERSTOCK, GearPanels.HOOK, GearPanels.SIZE, GearPanels.MATERIAL, GearPanels.COATING,
        GearPanels.UNLOCK, GearPanels.USE, GearPanels.EQUIPPED, GearPanels.FREE_GOLD, GearPanels.BUY_GOLD, GearPanels.NOT_ENOUGH_GOLD,
        GearPanels.PLAYER, GearPanels.ALLEY, GearPanels.BALL, GearPanels.PIN, GearPanels.ALLEYS);

    // what the host's dialogs and windows show
    public static TheoryData<string> HostKeys => new(
        "OK", "Cancel", "Close", "Quitting Game?", "Are you sure you want to quit?", "Congratulations!", "You earned 50 gold.",
        GooglePlay.SIGN_IN_FAILED_TITLE, GooglePlay.SIGN_IN_FAILED_TEXT, "Game Services", "Sign in", "Achievements", "Leaderboards",
        "Load from cloud", "You are signed in. Your progress is copied to the cloud after each save.",
        "Sign in to post your scores to the leaderboards and keep a copy of your progress in the cloud.",
        "High score", "Perfect games", "No scores yet.", "No achievements unlocked yet.",
        ConfirmationController.EULA_TITLE, ConfirmationController.PRIVACY_TITLE, ConfirmationController.NO_PAGE_TEXT, ConfirmationController.NOT_OPENED_TEXT,
        "Sign out", LocalGameServices.LOCKED, GooglePlay.CLOUD_APPLIED_TEXT, GooglePlay.CLOUD_NOTHING_NEWER_TEXT, GooglePlay.CLOUD_REFUSED_TEXT,
        GooglePlay.CLOUD_UNREACHABLE_TEXT, GooglePlay.CLOUD_SIGNED_OUT_TEXT);

    [Fact]
    public void FromTheFirstSceneOnEveryLabelShowsItsTextInTheLanguageWithItsLineBreaks()
    {
        using var run = new ShellRun();
        var texts = Localization.instance;
        Assert.NotNull(texts);
        Assert.Equal(Constants.SCENE_BOOT, texts!.gameObject.parent?.name);
        // Going on into a game shows that the Localization made in the boot scene outlives the
        // front end and is not replaced by a second one.
        run.Loader.LoadGame10Pin(1, 3);
        run.ToGame();
        Assert.Same(texts, Localization.instance);
        var dialog = SceneObject.Find(GameMenuController.PANEL_PATH + "ConfirmMainMenu")!.GetComponent<ConfirmationViewPresenter>()!;
        // The key in the table has a space where this title has a line break, so a label showing
        // its bare key would fail.
        Assert.Equal("Back to the\nMain Menu?", dialog.Title!.GetText());
    }

    [Fact]
    public void StartsInEnglishAndShowsAMissingKeyAsItIs()
    {
        using var host = new HeadlessHost(1);
        var loc = Create(host);
        Assert.Same(loc, Localization.instance);
        Assert.Equal(Languages.English, loc.currentLanguage);
        // The English text equals its key here, so this would pass even without a lookup; the
        // French check below is the one that proves the table is read.
        Assert.Equal("Candy Lane", loc.GetText("Candy Lane"));
        Assert.Equal("Score: 120", loc.GetText("Score: 120"));
        loc.LoadLanguage((int)Languages.French);
        Assert.Equal("Allée des bonbons", loc.GetText("Candy Lane"));
        Assert.Equal("Score: 120", loc.GetText("Score: 120"));
        SceneObject.Destroy(loc.gameObject);
        // The static instance is cleared by the destroy itself, with no host step in between.
        Assert.Null(Localization.instance);
    }

    /// <summary>
    /// Each row gives a reason, the raw table, the language and the expected "key=text" pairs.
    /// Whether a row is bad depends on the language: "B\tTwo" has no column 2, so French stops
    /// there with only A, while English finds column 1 and goes on to C. A repeated key keeps its
    /// first text and also ends the reading, so B after it is lost.
    /// </summary>
    public static TheoryData<string, string, Languages, string> Tables => new()
    {
        { "CR row ends", "Tags\tEnglish\tFrench\rA\tOne\tUn\rB\tTwo\tDeux\r", Languages.French, "A=Un B=Deux" },
        { "CR LF row ends", "Tags\tEnglish\tFrench\r\nA\tOne\tUn\r\nB\tTwo\tDeux\r\n", Languages.French, "A=Un B=Deux" },
        { "quotes dropped", "Tags\tEnglish\tFrench\r\"A\"\t\"One, two\"\tUn\r", Languages.English, "A=One, two" },
        { "short row ends French", "Tags\tEnglish\tFrench\rA\tOne\tUn\rB\tTwo\rC\tThree\tTrois\r", Languages.French, "A=Un" },
        { "short row read in English", "Tags\tEnglish\tFrench\rA\tOne\tUn\rB\tTwo\rC\tThree\tTrois\r", Languages.English, "A=One B=Two C=Three" },
        { "repeated key ends the table", "Tags\tEnglish\tFrench\rA\tOne\tUn\rA\tAgain\tEncore\rB\tTwo\tDeux", Languages.English, "A=One" },
        { "header only", "Tags\tEnglish\tFrench", Languages.English, "" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TableIsReadUpToItsFirstBadRow(string why, string table, Languages lang, string expected)
    {
        using var host = new HeadlessHost(1);
        var loc = Create(host, table);
        loc.LoadLanguage((int)lang);
        // The pairs are joined in the dictionary's own order, so order counts as well as content.
        // The reason is passed as the message, which names the failing case.
        Assert.True(expected == string.Join(" ", loc.languageDict.Select(kv => kv.Key + "=" + kv.Value)), why);
    }

    [Fact]
    public void LanguageChangesOnlyWhenSomeoneListens()
    {
        using var host = new HeadlessHost(1);
        var loc = Create(host);
        // With no subscriber the request is dropped and English stays; LoadLanguage is the call
        // that switches regardless of listeners.
        loc.UpdateLanguage((int)Languages.French);
        Assert.Equal(Languages.English, loc.currentLanguage);

        var seen = new List<string>();
        // The handler looks a text up while the event is running, so "Moderne" shows that the new
        // table is in place before listeners are told, and the single entry that they are told
        // once.
        loc.LanguageUpdate += (_, _) => seen.Add(loc.GetText("Modern"));
        loc.UpdateLanguage((int)Languages.French);
        Assert.Equal(Languages.French, loc.currentLanguage);
        Assert.Equal(["Moderne"], seen);
    }
}
