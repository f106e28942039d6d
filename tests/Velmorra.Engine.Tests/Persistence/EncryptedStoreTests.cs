/*
 * Checks the encrypted key-value store against real files in a temporary directory: its format,
 * typed reads, deletion, damaged files and file names. Tests often write through one store and
 * read through a second one on the same directory, so the values must come from disk and not from
 * memory. The settings passed with each call choose the encryption, pass phrase and file.
 * PlainDecrypt rebuilds the format independently, so a format change that the store could still
 * read back itself is caught.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Engine.Tests.Persistence;

public sealed class EncryptedStoreTests : IDisposable
{
    private const string Phrase = "thecandleburnslowinthenurseryandnobodyisawake";
    private static readonly EncryptedStoreSettings Aes = new(StoreEncryption.Aes, Phrase);

    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-secure-").FullName;
    private readonly DebugLog _log = new();

    private string FilePath => Path.Combine(_dir, EncryptedStoreSettings.DefaultFileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_file_is_an_iv_then_aes_cbc_of_the_contents_with_a_pbkdf2_sha1_key_from_that_iv()
    {
        var store = new EncryptedStore(_dir, _log);
        // Nine billion is beyond the int range of about 2.1 billion, so a store that narrowed the
        // value would fail here.
        store.SetLong("VOZIRIDUZU_MONEY", 9_000_000_000L, Aes);
        // The bytes are kept now because the next write replaces the file.
        var first = File.ReadAllBytes(FilePath);
        store.SetInt("ACT1_PROGRESS", 3, Aes);
        var second = File.ReadAllBytes(FilePath);

        // A new IV for every write.
        Assert.NotEqual(first[..16], second[..16]);

        using var doc = JsonDocument.Parse(PlainDecrypt(second, Phrase));
        // Both keys are found in the second file, so a write saves the whole set. A value is
        // wrapped in an object whose single key names its type, such as "long" or "int".
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(9_000_000_000L, values.GetProperty("VOZIRIDUZU_MONEY").GetProperty("long").GetInt64());
        Assert.Equal(3, values.GetProperty("ACT1_PROGRESS").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_absent_or_mistyped_keys_read_as_defaults()
    {
        var store = new EncryptedStore(_dir, _log);
        store.SetLong("money", long.MaxValue, Aes);
        store.SetInt("level", -4, Aes);
        store.SetFloat("volume", 0.3f, Aes);
        store.SetBool("seen", true, Aes);
        store.SetString("name", "Velmorra", Aes);

        var again = new EncryptedStore(_dir, _log);
        Assert.Equal(long.MaxValue, again.GetLong("money", 0, Aes));
        Assert.Equal(-4, again.GetInt("level", 1, Aes));
        Assert.Equal(0.3f, again.GetFloat("volume", 1f, Aes));
        Assert.True(again.GetBool("seen", false, Aes));
        Assert.Equal("Velmorra", again.GetString("name", string.Empty, Aes));
        Assert.Equal(1, again.GetInt("absent", 1, Aes));
        // The key exists but holds a long, so reading it as an int gives the caller's default
        // instead of a cut-down number. It is read twice to show that the warning appears once.
        Assert.Equal(7, again.GetInt("money", 7, Aes));
        Assert.Equal(7, again.GetInt("money", 7, Aes));
        // A mistyped read says so, once.
        Assert.Contains("'money'", Assert.Single(_log.Lines).Text);
        // Only the store's own file remains, so writing leaves no temporary files behind.
        Assert.Equal([EncryptedStoreSettings.DefaultFileName], Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).ToArray());
    }

    [Fact]
    public void Deleting_the_file_removes_every_key()
    {
        var store = new EncryptedStore(_dir, _log);
        store.SetInt("a", 5, Aes);
        store.SetLong("b", 6, Aes);

        store.DeleteFile(Aes);

        Assert.False(File.Exists(FilePath));
        var again = new EncryptedStore(_dir, _log);
        Assert.Equal(1, again.GetInt("a", 1, Aes));
        // The store that did the deleting must forget its values as well; the fresh store above
        // covers only the disk.
        Assert.Equal(0, store.GetLong("b", 0, Aes));
    }

    /// <summary>
    /// A case turns the bytes of a good file into bad ones. Cutting 5 bytes leaves a length that is
    /// no multiple of the 16-byte block, and keeping 16 leaves an IV with no contents. The last
    /// case decrypts properly and is valid JSON, but its int is null, so the contents have to be
    /// checked too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "wrong pass phrase", good => Reseal(good, "anotherbuildwroteme") },
        { "truncated mid-block", good => good[..^5] },
        { "truncated to the iv", good => good[..16] },
        { "empty", _ => [] },
        { "sealed but not a store", _ => StoreCipher.Seal("{\"values\":{\"a\":{\"int\":null}}}"u8, Phrase) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_reads_as_defaults_is_kept_beside_and_logged_once(string damage, Func<byte[], byte[]> spoil)
    {
        new EncryptedStore(_dir, _log).SetInt("a", 5, Aes);
        var bad = spoil(File.ReadAllBytes(FilePath));
        File.WriteAllBytes(FilePath, bad);

        // A new store is needed here so that the spoiled bytes are read from disk.
        var store = new EncryptedStore(_dir, _log);
        Assert.Equal(1, store.GetInt("a", 1, Aes));
        Assert.Equal(1, store.GetInt("a", 1, Aes));

        var aside = Directory.GetFiles(_dir, EncryptedStoreSettings.DefaultFileName + ".damaged-*");
        Assert.True(aside.Length == 1, damage);
        // The damaged file is kept byte for byte, and two reads make just one copy and one log
        // line.
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
        Assert.Single(_log.Lines);

        // The next write starts a fresh file and leaves the kept one alone.
        store.SetInt("a", 2, Aes);
        // Reading through another new store shows that the fresh file is readable, with the damage
        // gone from the main path.
        Assert.Equal(2, new EncryptedStore(_dir, _log).GetInt("a", 1, Aes));
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Without_a_directory_the_store_lives_in_memory()
    {
        var store = new EncryptedStore(null, _log);
        store.SetInt("a", 5, Aes);
        Assert.Equal(5, store.GetInt("a", 1, Aes));
        store.DeleteFile(Aes);
        Assert.Equal(1, store.GetInt("a", 1, Aes));
        // With no directory there is no file, so the path is null while reads, writes and deletion
        // still work.
        Assert.Null(store.PathOf(Aes));
    }

    [Theory]
    [InlineData("../profile.dat")]
    [InlineData("sub/profile.dat")]
    [InlineData("")]
    public void File_names_that_leave_the_directory_are_refused(string name)
    {
        var store = new EncryptedStore(_dir, _log);
        // The settings are built inside the lambda, so the test accepts the exception from their
        // creation or from the write.
        Assert.Throws<ArgumentException>(() => store.SetInt("a", 1, new EncryptedStoreSettings { FileName = name }));
    }

    /// <summary>
    /// Encrypts the same contents again under another phrase, which gives a well-formed file that
    /// the expected key cannot open.
    /// </summary>
    private static byte[] Reseal(byte[] good, string otherPhrase) =>
        StoreCipher.Seal(PlainDecrypt(good, Phrase), otherPhrase);

    /// <summary>The file format written out by hand, without the store's code.</summary>
    private static byte[] PlainDecrypt(byte[] file, string phrase)
    {
        var iv = file[..16];
        // The full name is needed because the Aes field of this class hides the framework's type.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.KeySize = 128;
        // The file's first 16 bytes serve both as salt for the key and as IV for the cipher. The
        // derivation runs 100 iterations, and 16 of its 20 bytes make the 128-bit key.
        using var decryptor = aes.CreateDecryptor(Pbkdf2Sha1Block(Encoding.UTF8.GetBytes(phrase), iv, 100)[..16], iv);
        return decryptor.TransformFinalBlock(file, 16, file.Length - 16);
    }

    /// <summary>PBKDF2's first block (20 bytes with HMAC-SHA1), which covers a 16-byte key.</summary>
    private static byte[] Pbkdf2Sha1Block(byte[] password, byte[] salt, int iterations)
    {
        using var hmac = new HMACSHA1(password);
        // The first round hashes the salt followed by the block number 1 as four big-endian bytes.
        var u = hmac.ComputeHash([.. salt, 0, 0, 0, 1]);
        var t = (byte[])u.Clone();
        // Counting starts at 1 because the first round is already in t: 100 iterations mean 99
        // passes here, each hashing the previous result and folding it into t by XOR.
        for (var i = 1; i < iterations; i++)
        {
            u = hmac.ComputeHash(u);
            for (var j = 0; j < t.Length; j++)
            {
                t[j] ^= u[j];
            }
        }

        return t;
    }
}
