using System.Globalization;

namespace Hollowlight.Engine.Services;

/// <summary>How taking the data folder's lock went.</summary>
public enum DataFolderLockState
{
    /// <summary>This process holds the folder: it alone writes the player's files there.</summary>
    Held,

    /// <summary>Another live process holds it (another copy of the game on the same folder).</summary>
    HeldByAnother,

    /// <summary>The lock file could not be made (a read-only folder, for one); nothing is known about other copies.</summary>
    Unavailable,
}

/// <summary>
/// One game per data folder. Two copies writing the same preferences would each save over the other's changes, and
/// one's start-up would clear the other's half-written temporary files. The lock is an exclusive advisory lock on
/// <c>hollowlight.lock</c> in the folder, held for the life of the process; the system drops it when the process
/// ends however it ends, so a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "hollowlight.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, DataFolderLockState state, FileStream? stream, string? problem)
    {
        FilePath = path;
        State = state;
        _stream = stream;
        Problem = problem;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>Whether this process holds the folder.</summary>
    public DataFolderLockState State { get; }

    /// <summary>Why the lock is not held (null when it is).</summary>
    public string? Problem { get; }

    /// <summary>Tries once to take the lock of <paramref name="folder"/>; never waits and never throws for I/O.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second holder anywhere on the machine is refused.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException ex) when (File.Exists(path) && IsSharingViolation(ex))
        {
            return new DataFolderLock(path, DataFolderLockState.HeldByAnother, null,
                $"another copy of the game is running with the data folder {Path.GetDirectoryName(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, DataFolderLockState.Unavailable, null, $"the lock file {path} cannot be made: {ex.Message}");
        }
        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is what counts.
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{Environment.ProcessId}\n"));
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk cannot take the process id; the lock is held all the same.
        }
        return new DataFolderLock(path, DataFolderLockState.Held, stream, null);
    }

    /// <summary>Releases the lock (the file stays, empty of meaning, for the next start).</summary>
    public void Dispose()
    {
        var s = Interlocked.Exchange(ref _stream, null);
        s?.Dispose();
    }

    // A held flock comes back as EWOULDBLOCK (11 on Linux, 35 on macOS) in the HResult; Windows says "sharing violation".
    private static bool IsSharingViolation(IOException ex) =>
        ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) &&
        ex.HResult is 11 or 35 or unchecked((int)0x80070020);
}
