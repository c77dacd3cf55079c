/*
 * Checks the encrypted save document: its exact form on disk, its digests, and which copy is read
 * when the save is damaged, cannot be written or belongs to other settings. Most tests fill the
 * progress, save it, change files or configuration, restart through SaveFixture and compare a
 * Snapshot from before with one from after. SaveLoad.loadedFrom tells which source the restart
 * used: the file, the last good copy, a copy kept aside or the default document. A last good copy
 * exists only once a readable save has been replaced, so tests that need one save twice.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using THEME = Tenpin.Alleys.Environment.THEME;

namespace Tenpin.Tests;

public class SaveDocumentTests
{
    /// <summary>
    /// Gives each kind of value something different from its default, in memory only; nothing
    /// reaches the disk before SaveData. Games are added and not set, so the total of 7 that a test
    /// expects needs progress that starts at zero.
    /// </summary>
    private static void FillProgress(SaveLoadManager m)
    {
        m.currency = 98765;
        m.currentBall = "BallGalaxy";
        m.currentPin = "PinClassic";
        m.currentAlley = "PIRATE";
        for (int i = 0; i < 7; i++) m.AddGamesPlayed();
        m.SetHighScore(279, THEME.STANDARD);
        m.SetHighScore(300, THEME.PIRATE);
        m.PerfectGame(THEME.PIRATE);
        m.PerfectGame(THEME.PIRATE);
        m.SetHighScore(145, THEME.STANDARD_CHAMPIONS);
        m.UnlockBall("BallGalaxy");
        m.UnlockBall("BallLava");
        m.UnlockPin("PinClassic");
        m.UnlockAlley("STANDARD");
        m.UnlockAlley("PIRATE");
    }

    /// <summary>Every field of the progress, lists joined, so two snapshots compare field by field.</summary>
    private sealed record Progress(long currency, string ball, string pin, string alley, long games, string scores,
        string balls, string pins, string alleys);

    /// <summary>
    /// Drops the empty entry that an empty stored list gives, so that a list compares equal before
    /// and after it has been saved.
    /// </summary>
    private static string Ids(IdSet? set) => string.Join(",", set!.Where(s => s.Length > 0));

    /// <summary>
    /// Record equality compares the fields one by one, and the lists and scores are joined to
    /// strings because two collections would compare by reference.
    /// </summary>
    private static Progress Snapshot(SaveLoadManager m)
    {
        // Covers the five themes with the values 0 to 4, each as name:score/perfect games, for
        // example "PIRATE:300/2". A theme added after them is not compared until the range grows.
        var scores = string.Join(" ", Enumerable.Range(0, 5).Select(i => (THEME)i)
            .Select(t => $"{t}:{m.GetHighScore(t)}/{m.GetNumPerfectGames(t)}"));
        return new Progress(m.currency, m.currentBall, m.currentPin, m.currentAlley, m.GetGamesPlayed(), scores,
            Ids(m.unlockedBalls), Ids(m.unlockedPins), Ids(m.unlockedAlleys));
    }

    [Fact]
    public void ProgressSurvivesARestartFieldByField()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        // There is no file yet in the new folder, so the first load takes the default document.
        Assert.Equal(SaveLoad.Source.Default, SaveLoad.loadedFrom);
        FillProgress(m);
        var expected = Snapshot(m);
        m.SaveData();

        var again = fx.Restart();
        Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
        Assert.Equal(expected, Snapshot(again));
        // Comparing two snapshots would also pass if a setter did nothing. The literal values pin
        // what FillProgress must have set.
        Assert.Equal(new Progress(98765, "BallGalaxy", "PinClassic", "PIRATE", 7,
            "STANDARD:279/0 PIRATE:300/2 CANDY:0/0 STANDARD_COSMIC:0/0 STANDARD_CHAMPIONS:145/0",
            "BallGalaxy,BallLava", "PinClassic", "STANDARD,PIRATE"), Snapshot(again));
        fx.AssertNothingSecretLogged();
    }

    [Fact]
    public void TheFileIsAByteOrderMarkAndOneLineOfBase64WithNoPlainValue()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();

        var bytes = File.ReadAllBytes(fx.SavePath);
        // The three bytes are the UTF-8 byte order mark. The remainder starts at index 3 and must
        // be Base64 from end to end.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var body = Encoding.ASCII.GetString(bytes[3..]);
        Assert.Matches(new Regex(@"^[A-Za-z0-9+/]+={0,2}$"), body);   // no line break, no line end
        // Values, an element name and a score that would be readable if any part of the document
        // were written unencrypted.
        foreach (var plain in new[] { "98765", "BallGalaxy", "PIRATE", "Data", "279" })
            Assert.DoesNotContain(plain, body);

        // Plain decrypts the file, so from here on the XML inside is checked. The digest comes
        // last among the attributes, after the two scores.
        var xml = SaveFixture.Plain(fx.SavePath);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?><Data>", xml);
        Assert.DoesNotContain("\n", xml);
        Assert.Contains("<Currency hash=\"", xml);
        Assert.Contains("<PIRATE HighScore=\"300\" NumPerfectGames=\"2\" hash=\"", xml);
        Assert.Contains(">BallGalaxy,BallLava<", xml);
    }

    [Fact]
    public void SettersDoNotSaveAndTwoSavesWithoutChangesWriteTheSameFile()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();
        var first = File.ReadAllBytes(fx.SavePath);

        // Three changes in memory without a save: the file has to keep its bytes.
        m.currency = 5;
        m.UnlockBall("BallNew");
        m.AddGamesPlayed();
        Assert.Equal(first, File.ReadAllBytes(fx.SavePath));

        // Takes the three changes back one by one, so that the second save writes the same state
        // as the first. The count of games is lowered directly on its field.
        m.currency = 98765;
        m.LockBall("BallNew");
        m.lifetimeTotals!.gamesPlayed--;
        m.SaveData();
        Assert.Equal(first, File.ReadAllBytes(fx.SavePath));
        // the replaced document is kept as the last good copy
        Assert.Equal(first, File.ReadAllBytes(fx.LastGoodPath));
    }

    [Fact]
    public void DefaultDocumentWithoutDigestsIsReadAndTheFirstSaveSignsEveryElementLast()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        Assert.Equal(SaveLoad.Source.Default, SaveLoad.loadedFrom);
        Assert.Equal("STANDARD", m.currentAlley);
        Assert.True(m.UnlockedAlley("STANDARD"));
        Assert.Equal(0, m.currency);
        // each value read got its digest in memory
        Assert.NotNull(SaveLoad.xmlDoc.SelectSingleNode("Data/CurrentAlley/@hash"));
        Assert.NotNull(SaveLoad.xmlDoc.SelectSingleNode("Data/Currency/@hash"));

        m.SetHighScore(120, THEME.CANDY);
        m.SaveData();
        // Parsed anew from the decrypted file, so that the checks see what was written and not the
        // document still in memory.
        var saved = new XmlDocument();
        saved.LoadXml(SaveFixture.Plain(fx.SavePath));
        var elements = saved.DocumentElement!.ChildNodes.Cast<XmlElement>().ToList();
        // The order is part of the check: an element that is added or moved makes this fail.
        Assert.Equal(
            ["Currency", "CurrentBall", "CurrentPin", "CurrentAlley", "GamesPlayed", "UnlockedBalls", "UnlockedPins", "UnlockedAlleys",
             "STANDARD", "PIRATE", "CANDY", "STANDARD_COSMIC", "STANDARD_CHAMPIONS", "SaveCount"],
            elements.Select(e => e.Name));
        foreach (var e in elements)
        {
            // Recomputes the digest from each saved element and compares it as text. This covers
            // elements that the test never changed, SaveCount among them.
            Assert.Equal("hash", e.Attributes[e.Attributes.Count - 1].Name);
            Assert.Equal(DecryptEncrypt.Md5Hex(SaveLoad.GenerateHashValue(e)), e.GetAttribute("hash"));
        }
        Assert.Equal(120, fx.Restart().GetHighScore(THEME.CANDY));
    }

    [Fact]
    public void AlleyElementWithoutDigestReadsAsNoScore()
    {
        using var fx = new SaveFixture();
        // Gold and games carry no digest either but are still read, as 10 and 3. An alley without
        // one counts as no score, so the 250 reads as 0.
        File.WriteAllBytes(fx.SavePath, SaveFixture.FileBytes(
            "<Data><Currency>10</Currency><GamesPlayed>3</GamesPlayed><STANDARD HighScore=\"250\" NumPerfectGames=\"1\" /></Data>"));
        var m = fx.Restart();
        Assert.Equal(10, m.currency);
        Assert.Equal(3, m.GetGamesPlayed());
        Assert.Equal(0, m.GetHighScore(THEME.STANDARD));
        Assert.Equal(0, m.GetNumPerfectGames(THEME.STANDARD));
    }

    /// <summary>
    /// What the game must do with a damaged save. The theory below picks its assertions by this
    /// value, so a new member needs its own case there.
    /// </summary>
    public enum Outcome
    {
        /// <summary>The file stays while the last good copy is read; the next save keeps it aside before replacing it.</summary>
        LastGoodCopy,
        /// <summary>A folder stands where the file belongs: the last good copy is read and the folder is left alone.</summary>
        LastGoodCopyBesideAFolder,
        /// <summary>The file is read; gold reads 0 and the next save writes it with a fresh digest.</summary>
        GoldReadsEmpty,
        /// <summary>The file is read with its gold; a digest is added in memory and written by the next save.</summary>
        GoldReadAndSigned,
        /// <summary>The file is read; the missing gold and games read 0 and are saved again.</summary>
        MissingValuesSavedAgain,
    }

    /// <summary>
    /// Makes the damaged contents for one kind out of a good save. The names have to match the rows
    /// of the theory, and an unknown one throws. For the folder the result is not written at all.
    /// </summary>
    private static byte[] BadFile(string kind, byte[] good)
    {
        // Decrypts the good save, lets the caller change the document and returns its XML. It
        // computes no digest: a changed element keeps the one it had unless the change itself
        // touches it.
        string Resigned(Action<XmlDocument> change)
        {
            var d = new XmlDocument();
            d.LoadXml(SaveFixture.PlainOf(good));
            change(d);
            return d.OuterXml;
        }
        // For the size bound, the padding is four fifths of the limit in plain text; Base64 makes
        // it a third longer, about 1.07 times the limit, so only the written file is too large.
        // The doubled attribute makes the XML malformed. An altered or removed check concerns the
        // gold alone, so the other values still pass and the file is read.
        return kind switch
        {
            "truncated file" => good[..(good.Length / 2)],
            "random bytes" => RandomBytes(700),
            "non-XML text" => SaveFixture.FileBytes("this is not < a document"),
            "other XML document" => SaveFixture.FileBytes("<?xml version=\"1.0\"?><Settings><Currency>1</Currency></Settings>"),
            "empty file" => [],
            "attribute given twice" => SaveFixture.FileBytes(SaveFixture.PlainOf(good).Replace("<PIRATE ", "<PIRATE HighScore=\"1\" ")),
            "every check upper-case" => SaveFixture.FileBytes(Resigned(d =>
            {
                // The same digests in upper case: the comparison is exact, so no value passes and
                // the document as a whole counts as unverified.
                foreach (XmlAttribute h in d.SelectNodes("//@hash")!) h.Value = h.Value.ToUpperInvariant();
            })),
            // a document that would read well, but for its size
            "over the size bound" => SaveFixture.FileBytes(Resigned(d =>
                d.DocumentElement!.AppendChild(d.CreateElement("Padding"))!.InnerText = new string('x', AtomicFile.ReadLimit * 4 / 5))),
            "one check altered" => SaveFixture.FileBytes(Resigned(d =>
                ((XmlElement)d.SelectSingleNode("Data/Currency")!).SetAttribute("hash", "0123456789abcdef0123456789abcdef"))),
            "check removed" => SaveFixture.FileBytes(Resigned(d =>
                ((XmlElement)d.SelectSingleNode("Data/Currency")!).RemoveAttribute("hash"))),
            "missing elements" => SaveFixture.FileBytes(Resigned(d =>
            {
                // Both elements go together with their digests, so the document stays well formed
                // and the values are simply absent.
                d.DocumentElement!.RemoveChild(d.SelectSingleNode("Data/Currency")!);
                d.DocumentElement!.RemoveChild(d.SelectSingleNode("Data/GamesPlayed")!);
            })),
            "folder in its place" => [],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static byte[] RandomBytes(int n)
    {
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        var r = new Random(7);
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    [Theory]
    [InlineData("truncated file", Outcome.LastGoodCopy)]
    [InlineData("random bytes", Outcome.LastGoodCopy)]
    [InlineData("non-XML text", Outcome.LastGoodCopy)]
    [InlineData("other XML document", Outcome.LastGoodCopy)]
    [InlineData("empty file", Outcome.LastGoodCopy)]
    [InlineData("attribute given twice", Outcome.LastGoodCopy)]
    [InlineData("every check upper-case", Outcome.LastGoodCopy)]
    [InlineData("over the size bound", Outcome.LastGoodCopy)]
    [InlineData("folder in its place", Outcome.LastGoodCopyBesideAFolder)]
    [InlineData("one check altered", Outcome.GoldReadsEmpty)]
    [InlineData("check removed", Outcome.GoldReadAndSigned)]
    [InlineData("missing elements", Outcome.MissingValuesSavedAgain)]
    public void BadSaveFileGetsItsResultAndLosesNoGoodSave(string kind, Outcome outcome)
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();
        m.SaveData();                       // the last good copy now holds the same progress
        // Both the save and the last good copy hold these bytes by now, so each can be compared
        // with them later.
        var good = File.ReadAllBytes(fx.SavePath);
        var expected = Snapshot(m);
        var bad = BadFile(kind, good);
        if (outcome == Outcome.LastGoodCopyBesideAFolder)
        {
            // The folder is given a subfolder so that it is not empty, and a later look for
            // "inside" shows that it was left alone.
            File.Delete(fx.SavePath);
            Directory.CreateDirectory(Path.Combine(fx.SavePath, "inside"));
        }
        else File.WriteAllBytes(fx.SavePath, bad);

        m = fx.Restart();
        switch (outcome)
        {
            case Outcome.LastGoodCopy:
                Assert.Equal(SaveLoad.Source.LastGood, SaveLoad.loadedFrom);
                Assert.Equal(expected, Snapshot(m));
                Assert.Equal(bad, File.ReadAllBytes(fx.SavePath));  // reading moves nothing
                Assert.Equal(good, File.ReadAllBytes(fx.LastGoodPath));
                // The pattern finds copies kept aside, whose names go on with a reason and a
                // hyphen, such as ".unreadable-". None may appear before the first save.
                Assert.Empty(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"));
                m.SaveData();
                var aside = Assert.Single(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"));
                // Upper-case checks still leave a document that decrypts and parses, so its copy
                // is called unverified. In the other cases of this outcome no save document can be
                // read, and the copy is called unreadable.
                Assert.Matches(kind == "every check upper-case" ? @"\.unverified-" : @"\.unreadable-", aside);
                Assert.Equal(bad, File.ReadAllBytes(aside));
                Assert.Equal(good, File.ReadAllBytes(fx.LastGoodPath));  // never replaced by what could not be read
                m.SaveData();
                Assert.Equal(bad, File.ReadAllBytes(aside));       // later saves do not touch it
                // The two saves have put a good document back in place, so this restart reads the
                // file again and not the last good copy.
                Assert.Equal(expected, Snapshot(fx.Restart()));
                Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
                break;

            case Outcome.LastGoodCopyBesideAFolder:
                Assert.Equal(SaveLoad.Source.LastGood, SaveLoad.loadedFrom);
                Assert.Equal(expected, Snapshot(m));
                // A new value, so that a save which overwrote the last good copy would change its
                // bytes and be noticed.
                m.currency = 1;
                m.SaveData();                                       // cannot be written: warned, nothing lost
                Assert.True(Directory.Exists(Path.Combine(fx.SavePath, "inside")));
                Assert.Equal(good, File.ReadAllBytes(fx.LastGoodPath));
                Assert.Contains(fx.LogLines, l => l.Contains("could not be written"));
                break;

            case Outcome.GoldReadsEmpty:
                Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
                Assert.Equal(0, m.currency);
                // Only the gold is lost: the altered digest belongs to that one element, and the
                // other values pass their own checks.
                Assert.Equal(expected with { currency = 0 }, Snapshot(m));
                m.SaveData();
                fx.Restart();
                // The 0 passes its check after the restart, so the save replaced the altered
                // digest with a matching one.
                Assert.Equal("0", SaveLoad.GetNodeValue(SaveLoadManager.CURRENCY, true));   // signed again
                break;

            case Outcome.GoldReadAndSigned:
                Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
                // Removing a digest differs from altering it: a gold element without one is still
                // accepted, a wrong one makes the value read as empty.
                Assert.Equal(expected, Snapshot(m));
                Assert.NotNull(SaveLoad.xmlDoc.SelectSingleNode("Data/Currency/@hash"));
                m.SaveData();
                Assert.Contains("<Currency hash=\"", SaveFixture.Plain(fx.SavePath));
                Assert.Equal(expected, Snapshot(fx.Restart()));
                break;

            case Outcome.MissingValuesSavedAgain:
                Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
                Assert.Equal(expected with { currency = 0, games = 0 }, Snapshot(m));
                // Setting values whose elements are gone has to create them again. Gold comes back
                // as 555, and the games count from 0 to 1.
                m.currency = 555;
                m.AddGamesPlayed();
                m.SaveData();
                var back = fx.Restart();
                Assert.Equal(555, back.currency);
                Assert.Equal(1, back.GetGamesPlayed());
                break;
        }
        fx.AssertNothingSecretLogged();
    }

    /// <summary>A save whose values carry valid digests, as a hand-edit by someone who knows the constant would.</summary>
    private static byte[] SignedFile(string body)
    {
        var d = new XmlDocument();
        d.LoadXml("<?xml version=\"1.0\" encoding=\"utf-8\"?><Data>" + body + "</Data>");
        // The digest is computed before it is added as an attribute. The body may hold only
        // elements, since the loop casts each child.
        foreach (XmlElement e in d.DocumentElement!.ChildNodes)
            e.SetAttribute("hash", DecryptEncrypt.Md5Hex(SaveLoad.GenerateHashValue(e)));
        return SaveFixture.FileBytes(d.OuterXml);
    }

    /// <summary>
    /// Values below zero read as 0 and a score of 301 as 300, the most a game can give. Numbers too
    /// long for their type read as its largest value: twenty nines for a long, 99999999999 for an
    /// int. Text that is no whole number, such as "1e3" or "12.5", reads as 0. The last row shows
    /// that values in range, 300 included, pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("-5", "-3", "301", "-2", 0L, 0L, 300, 0)]
    [InlineData("99999999999999999999", "99999999999999999999", "-1", "99999999999", long.MaxValue, long.MaxValue, 0, int.MaxValue)]
    [InlineData("NaN", "1e3", "12.5", "", 0L, 0L, 0, 0)]
    [InlineData("120", "8", "300", "1", 120L, 8L, 300, 1)]
    public void StoredValuesReadBackWithinTheirRange(string gold, string games, string score, string perfect,
        long goldRead, long gamesRead, int scoreRead, int perfectRead)
    {
        using var fx = new SaveFixture();
        File.WriteAllBytes(fx.SavePath, SignedFile(
            $"<Currency>{gold}</Currency><GamesPlayed>{games}</GamesPlayed><CANDY HighScore=\"{score}\" NumPerfectGames=\"{perfect}\" />"));
        var m = fx.Restart();
        Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
        Assert.Equal(goldRead, m.currency);
        Assert.Equal(gamesRead, m.GetGamesPlayed());
        Assert.Equal(scoreRead, m.GetHighScore(THEME.CANDY));
        Assert.Equal(perfectRead, m.GetNumPerfectGames(THEME.CANDY));
    }

    /// <summary>
    /// A type of its own, so that the assertion cannot be met by some other error during the save.
    /// </summary>
    private sealed class SimulatedCrash : Exception { }

    [Fact]
    public void CrashBetweenWritingAndReplacingLeavesThePreviousSaveReadable()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();
        var expected = Snapshot(m);

        // the new content reaches a temporary file, then the process dies before the rename
        SaveLoad.writeFile = (path, bytes) =>
        {
            if (Path.GetFileName(path) != SaveLoad.saveLoadFilename) { AtomicFile.WriteAllBytes(path, bytes); return; }
            var tmp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + ".crash.tmp");
            File.WriteAllBytes(tmp, bytes[..(bytes.Length / 3)]);
            throw new SimulatedCrash();
        };
        m.currency = 1;
        m.UnlockBall("BallHalfSaved");
        Assert.Throws<SimulatedCrash>(m.SaveData);
        // The hook is static and would outlast this test, so it is put back before the restart and
        // for the tests that follow.
        SaveLoad.writeFile = AtomicFile.WriteAllBytes;

        var back = fx.Restart();
        Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
        // Neither the gold of 1 nor the new ball may show: the file still holds the save made
        // before the crash.
        Assert.Equal(expected, Snapshot(back));
    }

    [Theory]
    [InlineData("key", false)]
    [InlineData("key", true)]
    [InlineData("integrity constant", false)]
    [InlineData("integrity constant", true)]
    public void AWrongSettingStrandsNoProgressOnceItIsPutRight(string changed, bool savedMeanwhile)
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();
        // The second save makes the last good copy, which the final load depends on when the file
        // has been replaced in the meantime.
        m.SaveData();
        var expected = Snapshot(m);
        var file = File.ReadAllBytes(fx.SavePath);
        var lastGood = File.ReadAllBytes(fx.LastGoodPath);

        // Both have a valid form, 32 and 20 letters and digits, so the game really uses them
        // instead of falling back to the shipped values.
        const string otherKey = "Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp", otherConstant = "Aa1Bb2Cc3Dd4Ee5Ff6Gg";
        if (changed == "key") fx.WriteConfig(otherKey, SaveFixture.Constant);
        else fx.WriteConfig(SaveFixture.Key, otherConstant);
        m = fx.Restart();
        // Neither the file nor the last good copy can be used under the wrong setting, so the game
        // begins with the default document.
        Assert.Equal(SaveLoad.Source.Default, SaveLoad.loadedFrom);
        Assert.Equal(0, m.currency);
        Assert.False(m.UnlockedBall("BallLava"));
        // the files are untouched: nothing was moved or rewritten
        Assert.Equal(file, File.ReadAllBytes(fx.SavePath));
        Assert.Equal(lastGood, File.ReadAllBytes(fx.LastGoodPath));
        Assert.Empty(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"));
        if (savedMeanwhile)
        {
            // a game played under the wrong setting: the file it replaces is kept aside, the last good copy stays
            m.currency = 3;
            m.SaveData();
            Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"))));
            Assert.Equal(lastGood, File.ReadAllBytes(fx.LastGoodPath));
        }

        fx.WriteConfig(SaveFixture.Key, SaveFixture.Constant);
        Assert.Equal(expected, Snapshot(fx.Restart()));
        // A save made under the wrong setting cannot be used under the right one, so the progress
        // comes from the last good copy. Without such a save the untouched file is read.
        Assert.Equal(savedMeanwhile ? SaveLoad.Source.LastGood : SaveLoad.Source.File, SaveLoad.loadedFrom);
        fx.AssertNothingSecretLogged(otherKey, otherConstant);
    }

    [Fact]
    public void ProgressSavedUnderTheRightKeyComesBackFromItsCopyAsideOnceTheKeyIsBack()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();                       // one save only: there is no last good copy
        var expected = Snapshot(m);

        // a valid but different key: the next save moves the real save aside and writes no last good copy
        const string otherKey = "Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp";
        fx.WriteConfig(otherKey, SaveFixture.Constant);
        // Starts from the default document, because the only save cannot be decrypted with the
        // other key.
        m = fx.Restart();
        m.currency = 3;
        m.SaveData();
        // The replaced file could not be read, so it must not become the last good copy. It is
        // kept aside as unreadable instead.
        Assert.False(File.Exists(fx.LastGoodPath));
        Assert.Single(fx.KeptAside("unreadable"));

        // the right key back: neither the file nor a last good copy reads, the copy aside does
        fx.WriteConfig(SaveFixture.Key, SaveFixture.Constant);
        var back = fx.Restart();
        // The copies kept aside come last, after the file and the last good copy, and before the
        // default document.
        Assert.Equal(SaveLoad.Source.Aside, SaveLoad.loadedFrom);
        Assert.Equal(expected, Snapshot(back));
        // and the next save makes it the save again
        back.SaveData();
        // Read from the file this time, so the progress no longer depends on the copy aside.
        Assert.Equal(expected, Snapshot(fx.Restart()));
        Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
        fx.AssertNothingSecretLogged(otherKey);
    }

    [Fact]
    public void ChangedIntegrityConstantKeepsTheOldFileAsideBeforeItIsReplaced()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        FillProgress(m);
        m.SaveData();
        var oldBytes = File.ReadAllBytes(fx.SavePath);

        const string otherConstant = "Aa1Bb2Cc3Dd4Ee5Ff6Gg";
        fx.WriteConfig(SaveFixture.Key, otherConstant);
        m = fx.Restart();
        Assert.Equal(0, m.currency);            // no value passes its check under the new constant
        m.SaveData();
        // The key is unchanged, so the old file still decrypts and only its digests fail. That is
        // why it is kept as "unverified" here, while a wrong key gives "unreadable".
        Assert.Equal(oldBytes, File.ReadAllBytes(Assert.Single(fx.KeptAside("unverified"))));
        fx.AssertNothingSecretLogged(otherConstant);
    }

    /// <summary>
    /// A key needs exactly 32 letters and digits. The first three rows have the wrong length; the
    /// last two have 32 characters but end in a hyphen and in an accented letter, which does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("tooShort123")]
    [InlineData("Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3Gu")]          // 31
    [InlineData("Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuAB")]        // 33
    [InlineData("Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3Gu-")]
    [InlineData("Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3Gué")]
    public void InvalidKeySettingFallsBackToTheShippedKeyWithoutLoggingIt(string badKey)
    {
        using var fx = new SaveFixture(key: badKey);
        Assert.Equal(SaveFixture.Shipped(GameConfig.SHARED_KEY), GameConfig.SharedKey);
        // The log must name the setting that was refused, while its value must not appear there.
        Assert.Contains(fx.LogLines, l => l.Contains(GameConfig.SHARED_KEY));
        fx.AssertNothingSecretLogged(badKey);
    }

    [Fact]
    public void WithoutAnyValidKeyTheFilesAreNeitherReadNorWritten()
    {
        // A unique name keeps runs at the same time apart. The folder stays empty and later takes
        // the place of the game's data folder.
        var emptyData = Path.Combine(Path.GetTempPath(), "tenpin-nodata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(emptyData);
        try
        {
            using var fx = new SaveFixture();
            var m = SaveLoadManager.instance;
            m.LoadData();
            m.currency = 77;
            m.SaveData();
            var good = File.ReadAllBytes(fx.SavePath);

            fx.GameDataDir = emptyData;                 // no shipped configuration, no default document
            // Null for both removes the configured values, so with the empty data folder no source
            // of a key is left.
            fx.WriteConfig(key: null, constant: null);
            m = fx.Restart();
            Assert.Null(GameConfig.SharedKey);
            Assert.Equal(0, m.currency);
            m.currency = 1;
            m.SaveData();
            // The gold of 1 stays in memory: without a key the existing save is not replaced, and
            // not moved aside either, as the next assertion shows.
            Assert.Equal(good, File.ReadAllBytes(fx.SavePath));
            Assert.Empty(fx.KeptAside("unreadable"));
        }
        finally
        {
            // The fixture is disposed when the try block ends, so nothing uses the folder any more
            // when it is deleted.
            Directory.Delete(emptyData, true);
        }
    }

    [Fact]
    public void ShippedConfigurationHoldsValidSecrets()
    {
        // Only a host and no SaveFixture, so no test configuration takes the place of the shipped
        // values.
        using var host = new HeadlessHost(1);
        Assert.True(GameConfig.IsLettersAndDigits(GameConfig.SharedKey, 32));
        Assert.True(GameConfig.IsLettersAndDigits(GameConfig.SaveIntegrityConstant, 20));
    }

    [Fact]
    public void InternalFilesFolderTakesOverFromThePersistentFolderAndTheExternalCopyGoes()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        m.currency = 300;
        m.SaveData();                                    // an older install: the file in the persistent folder
        var persistentBytes = File.ReadAllBytes(fx.SavePath);

        var internalDir = Path.Combine(fx.Dir, "files");
        // From the next start on, the device offers an internal folder besides the persistent one,
        // with nothing in it yet.
        var plugin = new DesktopHostPlugin(internalDir);
        fx.Plugin = plugin;                              // the same device when the game starts again
        Directory.CreateDirectory(plugin.GetExternalFilesDir());
        var externalCopy = Path.Combine(plugin.GetExternalFilesDir(), SaveLoad.saveLoadFilename);
        File.WriteAllText(externalCopy, "an old copy");

        m = fx.Restart();
        // An empty internal folder does not hide the old save: it is still found and read where it
        // was.
        Assert.Equal(fx.SavePath, SaveLoad.loadedPath);  // nothing in the internal folder yet
        Assert.Equal(300, m.currency);

        // One more than the old file holds, so the amount read after the last restart tells which
        // of the two files was used.
        m.currency = 301;
        m.SaveData();
        Assert.False(File.Exists(externalCopy));
        Assert.True(File.Exists(Path.Combine(internalDir, SaveLoad.saveLoadFilename)));
        // The save went to the internal folder and left the old file as it was, while the external
        // copy has been deleted.
        Assert.Equal(persistentBytes, File.ReadAllBytes(fx.SavePath));

        m = fx.Restart();
        Assert.Equal(Path.Combine(internalDir, SaveLoad.saveLoadFilename), SaveLoad.loadedPath);
        Assert.Equal(301, m.currency);
    }

    [Fact]
    public void HostStandInAnswersItsFoldersByNameOnly()
    {
        using var fx = new SaveFixture();
        Assert.Equal(fx.Dir, AndroidNativeHelper.AndroidCallString("GetFilesDir"));
        Assert.Equal(Path.Combine(fx.Dir, "external"), AndroidNativeHelper.AndroidCallString("GetExternalFilesDir"));
        // GetType exists on each .NET object, so an empty answer shows that a name is not simply
        // looked up among the methods there are.
        Assert.Equal("", AndroidNativeHelper.AndroidCallString("GetType"));
    }

    [Fact]
    public void UpdateNodeCreatesParentsOnlyWhenAskedAndKeepsTheDigestLast()
    {
        using var fx = new SaveFixture();
        SaveLoad.LoadData();
        // The parent "Extra" does not exist and the fourth argument is false, so the call has to
        // leave the document unchanged.
        SaveLoad.UpdateNode("Data/Extra/Value", "1", true, false, false);
        Assert.Null(SaveLoad.xmlDoc.SelectSingleNode("Data/Extra"));

        // The same call with the fourth argument true creates the parent. Attributes follow as
        // pairs of name and value, and "b" with an empty value is left out.
        SaveLoad.UpdateNode("Data/Extra/Value", "1", true, true, false, "a", "x", "b", "");
        var e = (XmlElement)SaveLoad.xmlDoc.SelectSingleNode("Data/Extra/Value")!;
        Assert.Equal(["a", "hash"], e.Attributes.Cast<XmlAttribute>().Select(a => a.Name));

        // The attributes now take the order of this call, b before a, and the digest is still
        // placed after them.
        SaveLoad.UpdateNode("Data/Extra/Value", "2", true, false, false, "b", "y", "a", "z");
        Assert.Equal(["b", "a", "hash"], e.Attributes.Cast<XmlAttribute>().Select(a => a.Name));
        Assert.Equal("2", SaveLoad.GetNodeValue("Data/Extra/Value", true));
        Assert.Equal("z", SaveLoad.GetNodeAttribute("Data/Extra/Value", "a", true));

        // A single attribute added later must not end up behind the digest either.
        SaveLoad.SetNodeAttribute("Data/Extra/Value", "c", "w", true);
        Assert.Equal("hash", e.Attributes[e.Attributes.Count - 1].Name);
        Assert.Equal("w", SaveLoad.GetNodeAttribute("Data/Extra/Value", "c", true));
    }

    [Fact]
    public void WithoutAnyFolderTheSaveStaysInMemory()
    {
        using var host = new HeadlessHost(3);
        var m = SaveLoadManager.instance;
        m.LoadData();
        m.currency = 12;
        m.SaveData();
        // With no folder to write to, SaveData still puts the value into the document in memory,
        // where it can be read back.
        Assert.Equal("12", SaveLoad.GetNodeValue(SaveLoadManager.CURRENCY, true));
    }
}
