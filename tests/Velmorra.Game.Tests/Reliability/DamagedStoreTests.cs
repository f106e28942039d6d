/*
 * Checks that three stores (preferences, an encrypted profile, window size) survive a spoiled
 * file. The theory pairs each store with each damage by name; a case saves a good value through
 * the store, lets Damage put spoiled bytes or another kind of file system entry in its place, then
 * reads the value back as text. Damage returns a check that must run after the read, since the
 * read may move the spoiled file. The StoreUnderTest subclasses supply the file name, the expected
 * default and the text fragments that are swapped to spoil the content.
 */
using System.Diagnostics;
using System.Text;
using Velmorra.Devices;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>
/// Every store against every kind of damage a disk, a copy or a hand edit can do: the game starts on
/// the damaged value's default, says so in one line, and the damaged file is still there to recover.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so a case starts in an empty
    /// directory and the checks below can count what lies in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-damaged-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Crosses 3 stores with 13 damages into 39 cases. Only names are passed, so a failure report
    /// says which pair broke.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in Stores.Keys)
        {
            foreach (var damage in Damages)
            {
                data.Add(store, damage);
            }
        }

        return data;
    }

    /// <summary>
    /// These names are matched literally by the switches in Damage and Spoil, so a renamed entry
    /// must be renamed there too.
    /// </summary>
    private static readonly string[] Damages =
        ["truncated to half", "truncated to one byte", "empty", "a flipped byte", "a wrong type", "null", "a duplicate key", "not finite", "huge", "a directory", "a FIFO", "a link loop", "a link to /dev/urandom"];

    /// <summary>
    /// The instances are shared by the cases and hold no state of their own; what a case changes is
    /// in its own directory.
    /// </summary>
    private static readonly Dictionary<string, StoreUnderTest> Stores = new()
    {
        ["preferences"] = new PreferencesUnderTest(),
        ["profile"] = new ProfileUnderTest(),
        ["window"] = new WindowUnderTest(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_store_starts_on_defaults_with_one_line_and_the_damaged_file_kept(string storeName, string damage)
    {
        var store = Stores[storeName];
        var path = Path.Combine(_dir, store.FileName);
        store.WriteGood(_dir);
        var kept = Damage(store, path, damage);

        var log = new DebugLog();
        var value = store.Read(_dir, log);

        // Values are compared as text, which lets one test serve stores of different types.
        Assert.True(value == store.Default, $"{storeName}, {damage}: read {value}, not the default {store.Default}");
        // Exactly one line: silence would hide the loss, and a second line would report the same
        // damage twice.
        Assert.True(log.Lines.Count == 1, $"{storeName}, {damage}: {log.Lines.Count} lines: {string.Join(" | ", log.Lines.Select(l => l.Text))}");
        Assert.True(kept(), $"{storeName}, {damage}: the damaged file is gone");
    }

    /// <summary>Spoils the store's file; returns whether the spoiled thing is still to be found.</summary>
    private Func<bool> Damage(StoreUnderTest store, string path, string damage)
    {
        var good = File.ReadAllBytes(path);
        // The four content damages edit the readable text and encode it again, so an encrypted
        // file still opens and the bad value itself is what gets tested. The others work on the
        // raw bytes; null means the damage is not made of bytes.
        byte[]? bytes = damage switch
        {
            "truncated to half" => good[..(good.Length / 2)],
            "truncated to one byte" => good[..1],
            "empty" => [],
            "a flipped byte" => Flip(good, store),
            "a wrong type" or "null" or "a duplicate key" or "not finite" => store.Spoil(store.Plain(good), damage),
            "huge" => new byte[BoundedFile.StoreLimit + 1],
            _ => null,
        };

        // The path has to be free before a directory, FIFO or link can be created there.
        File.Delete(path);
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
            // Searches by content and not by name, because the store may have set the file aside
            // under another name.
            return () => Directory.GetFiles(_dir).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        }

        switch (damage)
        {
            case "a directory":
                Directory.CreateDirectory(path);
                return () => Directory.GetDirectories(_dir).Length == 1;
            case "a FIFO":
                using (var mk = Process.Start("mkfifo", [path]))
                {
                    // The FIFO must exist before the store is read, or the case would only test a
                    // missing file.
                    mk.WaitForExit();
                }

                // Counts entries without opening them: reading a FIFO that has no writer would
                // block.
                return () => Directory.GetFiles(_dir).Length == 1;
            case "a link loop":
                // The link points at itself, so following it never reaches a file.
                File.CreateSymbolicLink(path, path);
                return () => Directory.GetFiles(_dir).Concat(Directory.GetDirectories(_dir)).Any(f => new FileInfo(f).LinkTarget != null)
                    || new DirectoryInfo(_dir).GetFileSystemInfos().Any(i => i.LinkTarget != null);
            // Takes whatever name neither switch lists; among the current damages that is only the
            // link to the device.
            default:
                File.CreateSymbolicLink(path, "/dev/urandom");
                return () => new DirectoryInfo(_dir).GetFileSystemInfos().Any(i => i.LinkTarget == "/dev/urandom");
        }
    }

    private static byte[] Flip(byte[] good, StoreUnderTest store)
    {
        var bytes = (byte[])good.Clone();
        // In the JSON stores a brace is turned into a letter; in the sealed one any byte of the body.
        var at = store.Sealed ? bytes.Length - 5 : Array.LastIndexOf(bytes, (byte)'}');
        // XOR with a non-zero value is certain to change the byte. For JSON, '}' is 0x7D and
        // becomes 0x5D, which is ']', so the last object is no longer closed properly.
        bytes[at] ^= store.Sealed ? (byte)0x5A : (byte)0x20;
        return bytes;
    }

    private abstract class StoreUnderTest
    {
        public abstract string FileName { get; }

        public abstract string Default { get; }

        public virtual bool Sealed => false;

        public abstract void WriteGood(string dir);

        /// <summary>The value under test as it reads now, as text.</summary>
        public abstract string Read(string dir, DebugLog log);

        public virtual string Plain(byte[] file) => Encoding.UTF8.GetString(file);

        public virtual byte[] Seal(string plain) => Encoding.UTF8.GetBytes(plain);

        /// <summary>
        /// Edits the plain text, then passes it through Seal so the result has the store's own file
        /// format. The last arm serves "not finite".
        /// </summary>
        public byte[] Spoil(string plain, string damage) => Seal(damage switch
        {
            "a wrong type" => WrongType(plain),
            "null" => Replace(plain, Good, NullValue),
            "a duplicate key" => Duplicate(plain),
            _ => Replace(plain, Good, NotFinite),
        });

        /// <summary>
        /// Must match the saved text to the character, spacing included: the preferences have a
        /// space after the colon, the other two stores do not.
        /// </summary>
        protected abstract string Good { get; }

        protected abstract string NullValue { get; }

        protected abstract string NotFinite { get; }

        protected abstract string WrongType(string plain);

        protected abstract string Duplicate(string plain);

        protected static string Replace(string plain, string what, string with)
        {
            // If the saved format changes, the case fails here instead of going on with an
            // undamaged file.
            Assert.Contains(what, plain);
            return plain.Replace(what, with, StringComparison.Ordinal);
        }
    }

    private sealed class PreferencesUnderTest : StoreUnderTest
    {
        public override string FileName => PreferenceStore.FileName;

        public override string Default => "absent";

        protected override string Good => "\"float\": 0.25";

        protected override string NullValue => "\"float\": null";

        /// <summary>
        /// Valid as a JSON number and as a double, but above the largest float, about 3.4e38.
        /// </summary>
        protected override string NotFinite => "\"float\": 1e39";

        public override void WriteGood(string dir)
        {
            var store = new PreferenceStore(Path.Combine(dir, FileName), new DebugLog());
            store.SetFloat("Volume", 0.25f);
        }

        public override string Read(string dir, DebugLog log)
        {
            var store = new PreferenceStore(Path.Combine(dir, FileName), log, PreferenceKeyTypes.All);
            // A missing key gets its own word, so it can't be confused with a stored number.
            return store.HasKey("Volume") ? store.GetFloat("Volume").ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent";
        }

        protected override string WrongType(string plain) => Replace(plain, Good, "\"int\": 1");

        /// <summary>
        /// Yields "Volume" with 0.5 followed by "Volume" with 0.25. Both are valid, so whichever
        /// one was accepted, the value read would differ from "absent".
        /// </summary>
        protected override string Duplicate(string plain) => Replace(plain, "\"Volume\"", "\"Volume\": {\"float\": 0.5}, \"Volume\"");
    }

    private sealed class ProfileUnderTest : StoreUnderTest
    {
        private static readonly EncryptedStoreSettings Settings = new(StoreEncryption.Aes, ProfileBuildSettings.PassPhrase);

        public override string FileName => Settings.FileName;

        /// <summary>
        /// The same number Read passes to GetLong as its fallback; the saved 500 differs from it,
        /// so a value that survived would show.
        /// </summary>
        public override string Default => "0";

        public override bool Sealed => true;

        protected override string Good => "{\"long\":500}";

        protected override string NullValue => "{\"long\":null}";

        protected override string NotFinite => "{\"float\":1e39}";

        public override void WriteGood(string dir) => new EncryptedStore(dir, new DebugLog()).SetLong("VOZIRIDUZU_MONEY", 500, Settings);

        public override string Read(string dir, DebugLog log) =>
            new EncryptedStore(dir, log).GetLong("VOZIRIDUZU_MONEY", 0, Settings).ToString(System.Globalization.CultureInfo.InvariantCulture);

        public override string Plain(byte[] file) => Encoding.UTF8.GetString(StoreCipher.Open(file, Settings.PassPhrase!)!);

        /// <summary>
        /// Uses the same pass phrase as Settings, so the edited text opens normally and the read
        /// gets as far as the bad value.
        /// </summary>
        public override byte[] Seal(string plain) => StoreCipher.Seal(Encoding.UTF8.GetBytes(plain), Settings.PassPhrase!);

        protected override string WrongType(string plain) => Replace(plain, Good, "{\"string\":\"500\"}");

        /// <summary>
        /// Puts a 9 ahead of the saved 500; neither equals the default 0.
        /// </summary>
        protected override string Duplicate(string plain) => Replace(plain, "\"VOZIRIDUZU_MONEY\"", "\"VOZIRIDUZU_MONEY\":{\"long\":9},\"VOZIRIDUZU_MONEY\"");
    }

    private sealed class WindowUnderTest : StoreUnderTest
    {
        public override string FileName => WindowMemory.FileName;

        public override string Default => WindowMemory.Default.ToString();

        protected override string Good => "\"width\":900";

        protected override string NullValue => "\"width\":null";

        /// <summary>
        /// Beyond even a double, whose largest value is about 1.8e308.
        /// </summary>
        protected override string NotFinite => "\"width\":1e999";

        public override void WriteGood(string dir) => new WindowMemory(900, 500, true).Save(dir, new DebugLog());

        /// <summary>
        /// The whole record is compared as text, so one bad width must bring back the default for
        /// the other fields as well.
        /// </summary>
        public override string Read(string dir, DebugLog log) => WindowMemory.Load(dir, log).ToString();

        protected override string WrongType(string plain) => Replace(plain, Good, "\"width\":\"wide\"");

        protected override string Duplicate(string plain) => Replace(plain, Good, "\"width\":900,\"width\":901");
    }
}
