namespace Velmorra.Engine.Persistence;

/// <summary>How the encrypted store's file is written.</summary>
public enum StoreEncryption
{
    /// <summary>The serialised contents as they are (tools, debugging).</summary>
    None,

    /// <summary>A random 16-byte IV, then AES-128-CBC (PKCS#7) with a PBKDF2-HMAC-SHA1 key from the pass phrase.</summary>
    Aes,
}
