namespace Lanecraft.App;

/// <summary>
/// One data folder belongs to one running game: an exclusive lock on <see cref="FileName"/> in it, held while the
/// game uses the folder. The lock is the system's, so it goes with the process, a crash included, and never has to
/// be cleaned up. A folder the game cannot write to gets no lock: there is nothing in it to protect.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanecraft.lock";

    // What a lock held elsewhere looks like: EWOULDBLOCK from flock, or a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream? m_file;

    private DataFolderLock(FileStream? file) => m_file = file;

    /// <summary>False when the folder could not take a lock file (it cannot be written).</summary>
    public bool Held => m_file is not null;

    /// <summary>Takes the folder; throws <see cref="DataFolderInUseException"/> when another running game has it.</summary>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: lock the file if an earlier run left it there, else go without.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                throw new DataFolderInUseException(dataDirectory);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null);
            }
        }
    }

    public void Dispose() => m_file?.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is WouldBlock or SharingViolation or LockViolation && e is not FileNotFoundException and not DirectoryNotFoundException;
}

public sealed class DataFolderInUseException(string dataDirectory)
    : Exception($"The data folder {dataDirectory} is in use by another copy of the game. Close that one first, or give this one a folder of its own with --data-dir.")
{
    public string DataDirectory { get; } = dataDirectory;
}
