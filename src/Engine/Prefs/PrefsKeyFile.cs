using System.Security.Cryptography;

namespace Lanecraft.Engine;

/// <summary>
/// The install's own key for secure preferences: 32 random bytes in a file only the player's account may read,
/// made once and replaced (with a warning) only when it is lost or unreadable.
/// </summary>
internal static class PrefsKeyFile
{
    public const int KeySize = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="storeExists">Whether the preferences file was already there (a missing key is then news).</param>
    /// <param name="lost">Set when the file had secure values that the new key cannot read.</param>
    public static byte[] LoadOrCreate(string path, bool storeExists, Logger log, out bool lost)
    {
        lost = false;
        // Two stores opening at once may race to create the key; the loser reads the winner's.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string? problem = TryLoad(path, log, out byte[]? key);
            if (key is not null) return key;
            if (problem is not null)
            {
                lost |= storeExists;
                string? aside = PrefsAside.Move(path);
                log.Warning($"Secure preferences key {path} is unreadable ({problem}); " +
                    (aside is null ? "it could not be moved aside. " : $"moved it to {aside}. ") +
                    "A new key is used, so secure values saved before read as unset.");
                if (aside is null) return RandomNumberGenerator.GetBytes(KeySize);
            }
            else if (storeExists)
            {
                lost = true;
                log.Warning($"Secure preferences key {path} is missing; a new key is made, so secure values saved before read as unset.");
            }
            storeExists = false;
            try
            {
                return Create(path);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Someone else made it first.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Secure preferences key {path} cannot be written ({e.Message}); secure values last only until the game closes.");
                return RandomNumberGenerator.GetBytes(KeySize);
            }
        }
        log.Warning($"Secure preferences key {path} keeps changing under us; secure values last only until the game closes.");
        return RandomNumberGenerator.GetBytes(KeySize);
    }

    /// <summary>Reads the key; a missing file gives null and no problem, a bad one gives the problem.</summary>
    private static string? TryLoad(string path, Logger log, out byte[]? key)
    {
        key = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[KeySize];
            int read = file.ReadAtLeast(bytes, KeySize, throwOnEndOfStream: false);
            if (read != KeySize || file.Length != KeySize) return $"{file.Length} bytes instead of {KeySize}";
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file.SafeFileHandle) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(file.SafeFileHandle, OwnerOnly);
                log.Warning($"Secure preferences key {path} was readable by others; it is now owner-only.");
            }
            key = bytes;
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes a fresh key beside <paramref name="path"/> and moves it into place only if none is there.</summary>
    private static byte[] Create(string path)
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        string temp = $"{path}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6))}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var file = new FileStream(temp, options))
            {
                // The umask may only take bits away; say exactly what the file is.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file.SafeFileHandle, OwnerOnly);
                file.Write(key);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return key;
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
