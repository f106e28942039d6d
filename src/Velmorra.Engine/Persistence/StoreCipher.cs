using System.Security.Cryptography;
using System.Text;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// The encrypted store's file format: a 16-byte IV drawn for every write, then AES-128-CBC with
/// PKCS#7 padding; the key is PBKDF2-HMAC-SHA1 of the pass phrase with the IV as salt.
/// </summary>
public static class StoreCipher
{
    public const int IvLength = 16;
    public const int KeyLength = 16;
    public const int Iterations = 100;

    public static byte[] Seal(ReadOnlySpan<byte> plain, string passPhrase)
    {
        var output = new byte[IvLength + (((plain.Length / 16) + 1) * 16)];
        var iv = output.AsSpan(0, IvLength);
        RandomNumberGenerator.Fill(iv);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = DeriveKey(passPhrase, iv);
        var written = aes.EncryptCbc(plain, iv, output.AsSpan(IvLength), PaddingMode.PKCS7);
        return output[..(IvLength + written)];
    }

    /// <summary>The plain contents, or null when the bytes are not a file sealed with this pass phrase.</summary>
    public static byte[]? Open(ReadOnlySpan<byte> sealedBytes, string passPhrase)
    {
        var body = sealedBytes.Length - IvLength;
        if (body <= 0 || body % 16 != 0)
        {
            return null;
        }

        var iv = sealedBytes[..IvLength];
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = DeriveKey(passPhrase, iv);
        try
        {
            return aes.DecryptCbc(sealedBytes[IvLength..], iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    private static byte[] DeriveKey(string passPhrase, ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, Iterations, HashAlgorithmName.SHA1, KeyLength);
}
