using System.Xml;

namespace Tenpin.Tests;

/// <summary>The cipher, the node digest and the signed settings files against vectors made with openssl and md5sum.</summary>
public class CipherAndSignedFileTests
{
    private const string Key = SaveFixture.Key;

    // printf '%s' TEXT | openssl enc -aes-256-ecb -K <hex of the key> -nosalt -base64 -A
    public static TheoryData<string, string> CipherVectors => new()
    {
        { "<?xml version=\"1.0\" encoding=\"utf-8\"?><Data><Currency>1234</Currency></Data>",
          "gyLk9LgvmtWVNSj9bHgC58FLoJDLWS5Hsg1ZVvhkAPVLcJ5tCnNiorUOgPKGEIvHFqcFzoY4t4L56MCk6hSWfk6d2q3LYgQpRR6hFw3YxTw=" },
        // 16 bytes of text: a whole block of padding follows
        { "0123456789abcdef", "MdRdhr7GHBeo3JPbWKBySwrRAkz7TelqGKRAFxFain8=" },
    };

    [Theory]
    [MemberData(nameof(CipherVectors))]
    public void CipherMatchesIndependentVectorsBothWays(string plain, string cipher)
    {
        Assert.Equal(cipher, DecryptEncrypt.Encrypt(plain, Key));
        Assert.Equal(plain, DecryptEncrypt.Decrypt(cipher, Key));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("MdRdhr7GHBeo3JPbWKBySw==")]          // one block cut off: the padding is wrong
    [InlineData("")]
    public void BadCipherTextIsRefused(string text)
    {
        Assert.False(DecryptEncrypt.TryDecrypt(text, Key, out _));
    }

    // printf '%s' "Currency1234<constant>" | md5sum, and the alley element with its attributes
    [Theory]
    [InlineData("<Currency>1234</Currency>", "63dba09f92a8ff7f063fad533f6d5614")]
    [InlineData("<STANDARD HighScore=\"250\" NumPerfectGames=\"1\" />", "25ba8ca642845e75632aa9fd6c30fd4e")]
    public void NodeDigestMatchesIndependentVector(string elementXml, string md5)
    {
        using var fx = new SaveFixture();
        var d = new XmlDocument();
        d.LoadXml(elementXml);
        Assert.Equal(md5, DecryptEncrypt.Md5Hex(SaveLoad.GenerateHashValue(d.DocumentElement!)));
        // a hash attribute takes no part in the digest
        d.DocumentElement!.SetAttribute("hash", "whatever");
        Assert.Equal(md5, DecryptEncrypt.Md5Hex(SaveLoad.GenerateHashValue(d.DocumentElement!)));
    }

    // line 0: openssl as above on the JSON text; line 1: printf '%s' "$JSON$KEY" | md5sum
    private const string Json = "{\"CommercialBreak\":6}";
    private const string SettingsBody = "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=\n4d24b1e7ad198c5bf3a400c7f7c0267a";

    [Fact]
    public void SettingsFileIsWrittenAndReadInItsTwoLineForm()
    {
        Assert.Equal(SettingsBody, SignedSettingsFile.Write(Json, Key));
        Assert.True(SignedSettingsFile.TryRead(SettingsBody, Key, out var json));
        Assert.Equal(Json, json);
        // a line feed after the check adds an ignored third line
        Assert.True(SignedSettingsFile.TryReadObject(SettingsBody + "\n", Key, out var settings));
        Assert.Equal(6, (int)settings["CommercialBreak"]!);
    }

    [Theory]
    [InlineData("upper-case digest", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=\n4D24B1E7AD198C5BF3A400C7F7C0267A")]
    [InlineData("CR LF line ends", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=\r\n4d24b1e7ad198c5bf3a400c7f7c0267a\r\n")]
    [InlineData("CR LF between the lines only", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=\r\n4d24b1e7ad198c5bf3a400c7f7c0267a")]
    [InlineData("a space in line 0", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ= \n4d24b1e7ad198c5bf3a400c7f7c0267a")]
    [InlineData("digest of other text", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=\n4d24b1e7ad198c5bf3a400c7f7c0267b")]
    [InlineData("no check line", "NtEy34R3YkZzH4+r6GoJuGZ3TwmenIodcOecLQZH8ZQ=")]
    [InlineData("line 0 not encrypted", "{\"CommercialBreak\":6}\n4d24b1e7ad198c5bf3a400c7f7c0267a")]
    [InlineData("empty body", "")]
    public void SettingsFileThatFailsItsCheckIsRejected(string why, string body)
    {
        Assert.False(SignedSettingsFile.TryRead(body, Key, out _), why);
        Assert.False(SignedSettingsFile.TryReadObject(body, Key, out _), why);
    }

    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"CommercialBreak\":")]
    [InlineData("{\"CommercialBreak\":NaN}")]
    [InlineData("{\"CommercialBreak\":6,\"CommercialBreak\":7}")]
    [InlineData("{\"MIDGAME\":\"OSTREL\",\"x\":{\"a\":1,\"a\":2}}")]
    public void SettingsFileWhoseTextIsNoJsonObjectIsRejected(string text)
    {
        var body = SignedSettingsFile.Write(text, Key);
        Assert.True(SignedSettingsFile.TryRead(body, Key, out _));
        Assert.False(SignedSettingsFile.TryReadObject(body, Key, out _));
    }
}
