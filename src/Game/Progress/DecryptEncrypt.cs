using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Tenpin.Progress;

/// <summary>
/// The cipher of the save document, its cloud copy, the remote settings files and the in-house ad lists:
/// UTF-8 text, AES in ECB mode with PKCS7 padding keyed by the UTF-8 bytes of the key (32 characters:
/// AES-256), standard Base64 outside.
/// </summary>
public static class DecryptEncrypt
{
    private static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encrypt(string toEncrypt, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="Encrypt"/>; throws FormatException or CryptographicException on bad input.</summary>
    public static string Decrypt(string toDecrypt, string key)
    {
        var cipher = Convert.FromBase64String(toDecrypt);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        try { return Utf8Strict.GetString(plain); }
        catch (DecoderFallbackException e) { throw new CryptographicException("The decrypted bytes are not UTF-8 text.", e); }
    }

    public static bool TryDecrypt(string toDecrypt, string key, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = Decrypt(toDecrypt, key);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of the text, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
