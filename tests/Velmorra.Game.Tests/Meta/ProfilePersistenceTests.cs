/*
 * Checks how the profile is stored on disk: its encryption, its survival over a restart, its
 * deletion and its recovery from a damaged file. Tests change values through the GameManager of a
 * ProfileRig, then either read the file directly or call Restart, which starts a second profile on
 * the same directory. PlainDecrypt opens the file without the game's own cipher code, so a change
 * of format shows up even if writing and reading still agree with each other.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmorra.Engine.Persistence;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class ProfilePersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test gets its own rig and
    /// directory. Restarted rigs share that directory but do not own it; only this one deletes it.
    /// </summary>
    private readonly ProfileRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_shipped_pass_phrase_is_46_lower_case_letters()
    {
        Assert.Matches("^[a-z]{46}$", ProfileBuildSettings.PassPhrase);
    }

    [Fact]
    public void The_profile_file_is_aes_cbc_under_the_build_pass_phrase()
    {
        _rig.Profile.VoziriduzuMoney = 12_345;
        _rig.Profile.Act2_Ghost_Mode_Progress = 2;

        // Read straight after the setters with no save call or frame between, so each change has
        // to reach the disk at once.
        var file = File.ReadAllBytes(_rig.ProfileFile);
        var plain = PlainDecrypt(file, ProfileBuildSettings.PassPhrase);
        using var doc = JsonDocument.Parse(plain);
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(12_345, values.GetProperty(GameManager.VOZIRIDUZU_MONEY).GetProperty("long").GetInt64());
        Assert.Equal(2, values.GetProperty(GameManager.ACT2_GHOST_MODE_PROGRESS).GetProperty("int").GetInt32());
        // The quality was never set in this test, so its default must be written to the file as
        // well.
        Assert.Equal(0, values.GetProperty(GameManager.QUALITY_LEVEL).GetProperty("int").GetInt32());
    }

    [Fact]
    public void Every_value_survives_a_restart_and_the_stored_quality_is_applied_at_start()
    {
        var p = _rig.Profile;
        // Larger than the int maximum of 2,147,483,647, so a value narrowed to 32 bits on the way
        // would not come back intact.
        p.VoziriduzuMoney = 9_876_543_210;
        p.Act1_Progress = 3;
        p.Act1_Ghost_Mode_Progress = 1;
        p.Act2_Progress = 2;
        p.Act2_Ghost_Mode_Progress = 1;
        p.ChangeQuality(1);

        using var next = _rig.Restart();
        var q = next.Profile;
        Assert.Equal(
            (9_876_543_210L, 3, 1, 2, 1, 1),
            (q.VoziriduzuMoney, q.Act1_Progress, q.Act1_Ghost_Mode_Progress, q.Act2_Progress, q.Act2_Ghost_Mode_Progress, q.QualityLevel));
        // This host is new and was never told a level, so the 1 can only come from the stored
        // profile.
        Assert.Equal(1, next.Host.Quality.Level);
        Assert.False(next.Host.Quality.ShadowsEnabled);
    }

    [Fact]
    public void Deleting_the_save_file_returns_every_value_to_its_default()
    {
        var p = _rig.Profile;
        p.VoziriduzuMoney = 700;
        p.Act1_Progress = 3;
        p.Act1_Ghost_Mode_Progress = 1;
        p.Act2_Progress = 2;
        p.Act2_Ghost_Mode_Progress = 1;
        p.ChangeQuality(2);

        p.DeleteSaveFile();

        // Checked before anything else touches the profile. The defaults are then compared twice,
        // in the running profile and after a restart; only the first act's standard progress
        // starts at 1.
        Assert.False(File.Exists(_rig.ProfileFile));
        Assert.Equal((0L, 1, 0, 0, 0, 0), Values(p));
        using var next = _rig.Restart();
        Assert.Equal((0L, 1, 0, 0, 0, 0), Values(next.Profile));
    }

    /// <summary>
    /// The first case is a well-formed file sealed under a different key. The second loses 7 bytes,
    /// which leaves the last 16-byte cipher block incomplete.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "another build's pass phrase", good => StoreCipher.Seal(PlainDecrypt(good, ProfileBuildSettings.PassPhrase), "someotherbuildsphrase") },
        { "truncated", good => good[..^7] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_profile_starts_from_defaults_and_keeps_the_old_file(string damage, Func<byte[], byte[]> spoil)
    {
        _rig.Profile.VoziriduzuMoney = 4_000;
        _rig.Profile.Act1_Progress = 3;
        var bad = spoil(File.ReadAllBytes(_rig.ProfileFile));
        // Written while the first profile is still alive. The byte comparison further down also
        // shows that ending that run did not write over it.
        File.WriteAllBytes(_rig.ProfileFile, bad);

        using var next = _rig.Restart();
        Assert.Equal((0L, 1, 0, 0, 0, 0), Values(next.Profile));

        var kept = Directory.GetFiles(_rig.DataDirectory, EncryptedStoreSettings.DefaultFileName + ".damaged-*");
        // Uses Assert.True instead of Assert.Single so that a failure names the kind of damage.
        Assert.True(kept.Length == 1, damage);
        Assert.Equal(bad, File.ReadAllBytes(kept[0]));
        Assert.Single(next.Host.Log.Lines, l => l.Text.Contains("Profile store", StringComparison.Ordinal));

        // Playing on writes a fresh profile beside the kept one.
        next.Profile.VoziriduzuMoney = 10;
        Assert.Equal(bad, File.ReadAllBytes(kept[0]));
        using var third = next.Restart();
        Assert.Equal(10, third.Profile.VoziriduzuMoney);
    }

    private static (long, int, int, int, int, int) Values(GameManager p) =>
        (p.VoziriduzuMoney, p.Act1_Progress, p.Act1_Ghost_Mode_Progress, p.Act2_Progress, p.Act2_Ghost_Mode_Progress, p.QualityLevel);

    /// <summary>16-byte IV, then AES-128-CBC/PKCS#7 keyed by PBKDF2-HMAC-SHA1(phrase, IV, 100), by hand.</summary>
    private static byte[] PlainDecrypt(byte[] file, string phrase)
    {
        var iv = file[..16];
        using var hmac = new HMACSHA1(Encoding.UTF8.GetBytes(phrase));
        // First PBKDF2 round: the salt followed by block number 1 as four big-endian bytes. SHA-1
        // gives 20 bytes, so this one block covers the 16-byte key.
        var u = hmac.ComputeHash([.. iv, 0, 0, 0, 1]);
        var key = (byte[])u.Clone();
        // Starts at 1 because the first of the 100 rounds is already done. Each round hashes the
        // previous result and folds it into the key, which is why the key is a separate clone.
        for (var i = 1; i < 100; i++)
        {
            u = hmac.ComputeHash(u);
            for (var j = 0; j < key.Length; j++)
            {
                key[j] ^= u[j];
            }
        }

        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var decryptor = aes.CreateDecryptor(key[..16], iv);
        // Skips the 16 IV bytes at the front; the final block call also strips the padding.
        return decryptor.TransformFinalBlock(file, 16, file.Length - 16);
    }
}
