using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Lanecraft.Engine;

/// <summary>
/// Values a player should not edit by hand (progress, unlocks): each one encrypted and authenticated with the
/// install's own key, bound to its name and type, so an edited value, or one copied onto another name, reads as
/// absent. Same surface as <see cref="PlainPrefs"/>; main thread only.
/// </summary>
public sealed class SecurePrefs : IPrefs
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const byte Format = 1;

    private readonly PrefsTable m_table;
    private readonly AesGcm m_aes;
    private readonly Logger m_log;
    // Names already reported as failing, so a screen that reads a value often does not flood the log.
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    internal SecurePrefs(PrefsTable table, byte[] key, Logger log)
    {
        m_table = table;
        m_aes = new AesGcm(key, TagSize);
        m_log = log;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, PrefsValueType.Int) is { Length: 4 } bytes ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : defaultValue;

    public void SetInt(string key, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        Write(key, PrefsValueType.Int, bytes);
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, PrefsValueType.Float) is { Length: 4 } bytes ? BinaryPrimitives.ReadSingleLittleEndian(bytes) : defaultValue;

    public void SetFloat(string key, float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        Write(key, PrefsValueType.Float, bytes);
    }

    public string GetString(string key, string defaultValue = "") =>
        Read(key, PrefsValueType.String) is { } bytes ? Encoding.UTF8.GetString(bytes) : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PrefsValueType.String, Encoding.UTF8.GetBytes(value));
    }

    public bool GetBool(string key, bool defaultValue = false) =>
        Read(key, PrefsValueType.Bool) is { Length: 1 } bytes ? bytes[0] != 0 : defaultValue;

    public void SetBool(string key, bool value) => Write(key, PrefsValueType.Bool, [value ? (byte)1 : (byte)0]);

    /// <summary>Whether <paramref name="key"/> holds a value that passes authentication, of any type.</summary>
    public bool HasKey(string key) => Read(key, null) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_table.Delete(key);
        m_reported.Remove(key);
    }

    public void DeleteAll()
    {
        m_table.DeleteAll();
        m_reported.Clear();
    }

    internal void Close() => m_aes.Dispose();

    private void Write(string key, PrefsValueType type, ReadOnlySpan<byte> plain)
    {
        ArgumentNullException.ThrowIfNull(key);
        var sealedValue = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        m_aes.Encrypt(nonce, plain, sealedValue.AsSpan(NonceSize, plain.Length),
            sealedValue.AsSpan(NonceSize + plain.Length, TagSize), AssociatedData(key, type));
        m_table.Write(key, type, sealedValue);
        m_reported.Remove(key);
    }

    /// <summary>
    /// The authenticated bytes of <paramref name="key"/>, or null when it is absent, holds another type than
    /// <paramref name="wanted"/> (null takes any), or fails authentication.
    /// </summary>
    private byte[]? Read(string key, PrefsValueType? wanted)
    {
        ArgumentNullException.ThrowIfNull(key);
        PrefsValueType type;
        byte[]? sealedValue;
        using (var row = m_table.Find(key))
        {
            if (row is null) return null;
            type = PrefsTable.TypeOf(row);
            if (wanted is { } w && type != w) return null;
            sealedValue = !row.IsDBNull(1) && row.GetFieldType(1) == typeof(byte[]) ? (byte[])row.GetValue(1) : null;
        }
        if (sealedValue is null || sealedValue.Length < NonceSize + TagSize) return Rejected(key);
        int length = sealedValue.Length - NonceSize - TagSize;
        var plain = new byte[length];
        try
        {
            m_aes.Decrypt(sealedValue.AsSpan(0, NonceSize), sealedValue.AsSpan(NonceSize, length),
                sealedValue.AsSpan(NonceSize + length, TagSize), plain, AssociatedData(key, type));
        }
        catch (AuthenticationTagMismatchException)
        {
            return Rejected(key);
        }
        return plain;
    }

    private byte[]? Rejected(string key)
    {
        if (m_reported.Add(key))
            m_log.Warning($"Secure preference \"{key}\" failed its check (edited, or saved under another key); it reads as unset.");
        return null;
    }

    private static byte[] AssociatedData(string key, PrefsValueType type)
    {
        var data = new byte[2 + Encoding.UTF8.GetByteCount(key)];
        data[0] = Format;
        data[1] = (byte)type;
        Encoding.UTF8.GetBytes(key, data.AsSpan(2));
        return data;
    }
}
