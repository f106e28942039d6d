namespace Velmorra.Engine.Persistence;

/// <summary>Which file of the encrypted store a read or write uses, and how it is sealed.</summary>
public sealed class EncryptedStoreSettings
{
    public const string DefaultFileName = "profile.dat";

    /// <summary>The store's defaults: <see cref="DefaultFileName"/>, no encryption.</summary>
    public EncryptedStoreSettings()
    {
    }

    public EncryptedStoreSettings(StoreEncryption encryption, string passPhrase)
    {
        ArgumentException.ThrowIfNullOrEmpty(passPhrase);
        Encryption = encryption;
        PassPhrase = passPhrase;
    }

    /// <summary>A plain file name inside the store's directory.</summary>
    public string FileName { get; init; } = DefaultFileName;

    public StoreEncryption Encryption { get; init; } = StoreEncryption.None;

    public string? PassPhrase { get; init; }
}
