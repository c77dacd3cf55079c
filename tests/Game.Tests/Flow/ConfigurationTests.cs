/*
 * Puts one unusable override configuration file at a time into a temporary data folder and reloads
 * the configuration. The shipped values must then be in force, a save must still go round, and the
 * override must be left as it was found. The cases come from a table whose null texts stand for
 * contents the test builds itself.
 */
using System.Text;

namespace Tenpin.Tests;

public class ConfigurationTests
{
    /// <summary>
    /// One fault is enough to refuse a file: in the nested duplicate case the key itself is well
    /// formed, yet it is not used, and "Other" is not readable either.
    /// </summary>
    public static TheoryData<string, string?> BadOverrides() => new()
    {
        { "empty", "" },
        { "truncated", "{\"SharedKey\": \"Q7fz2LmW9xKp" },
        { "garbage", "not json at all" },
        { "wrong shape", "[\"Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuA\"]" },
        { "key given twice", "{\"SharedKey\": \"Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuA\", \"SharedKey\": \"Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp\"}" },
        { "member given twice below", "{\"Other\": {\"a\": 1, \"a\": 2}, \"SharedKey\": \"Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuA\"}" },
        { "key a number", "{\"SharedKey\": 12345678901234567890123456789012}" },
        { "key NaN", "{\"SharedKey\": NaN}" },
        { "key null", "{\"SharedKey\": null, \"SaveIntegrityConstant\": [1]}" },
        { "over the size bound", null },
        { "folder in its place", null },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void ABadOverrideLeavesTheShippedSecretsAndIsLeftAsItIs(string kind, string? text)
    {
        using var fx = new SaveFixture();
        var path = Path.Combine(fx.Dir, GameConfig.FileName);
        // The path has to be free first, because a directory cannot be created where a file
        // stands.
        File.Delete(path);
        byte[]? bytes = null;
        if (kind == "folder in its place") Directory.CreateDirectory(path);
        else
        {
            // The wrapping JSON adds 17 bytes to ReadLimit characters, so this file is valid JSON
            // and only its size is wrong.
            bytes = text is null
                ? Encoding.UTF8.GetBytes("{\"SharedKey\": \"" + new string('x', AtomicFile.ReadLimit) + "\"}")
                : Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(path, bytes);
        }
        // The file is written behind the configuration's back, so the checks below mean something
        // only after this reload.
        GameConfig.Reload();

        Assert.Equal(SaveFixture.Shipped(GameConfig.SHARED_KEY), GameConfig.SharedKey);
        Assert.Equal(SaveFixture.Shipped(GameConfig.SAVE_INTEGRITY_CONSTANT), GameConfig.SaveIntegrityConstant);
        Assert.Null(GameConfig.GetString("Other"));
        if (bytes is not null)
            Assert.Contains(fx.LogLines, l => l.Contains("override configuration file could not be read") || l.Contains("ASCII letters and digits; the shipped value is used"));
        // the save loads and writes under the shipped secrets; the override is never written
        var m = fx.Restart();
        m.currency = 9;
        m.SaveData();
        // Restarting reads the progress back from disk, so 9 shows that writing and reading agreed
        // on the same values.
        Assert.Equal(9, fx.Restart().currency);
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(path));
        else Assert.True(Directory.Exists(path));
        fx.AssertNothingSecretLogged("Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp");
    }
}
