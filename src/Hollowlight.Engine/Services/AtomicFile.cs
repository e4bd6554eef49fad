using System.Text;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Replaces a file so that a reader (or the next start after a crash) sees either the old content or the new,
/// never a torn mix: the bytes go to a temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the target, which the file system does in one step.
/// </summary>
public static class AtomicFile
{
    private const string TempMarker = ".tmp-";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="contents"/> as UTF-8 without a byte-order mark.</summary>
    /// <exception cref="IOException">The write or the rename failed; the old file is untouched.</exception>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, Utf8NoBom.GetBytes(contents));
    }

    /// <summary>Writes <paramref name="bytes"/>.</summary>
    /// <exception cref="IOException">The write or the rename failed; the old file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, beforeRename: null);

    /// <summary>
    /// Deletes temporary files that an interrupted write left beside <paramref name="path"/>. They never became the
    /// file, so nothing the player saved is lost. A temporary file that a live writer still holds (its exclusive
    /// lock is taken for the whole write, up to the rename) is left alone. Returns how many were deleted; failures
    /// are ignored.
    /// </summary>
    public static int DeleteLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return 0;
        int deleted = 0;
        foreach (string leftover in Directory.EnumerateFiles(folder, "." + Path.GetFileName(full) + TempMarker + "*"))
        {
            try
            {
                // Taking the writer's lock proves the writer is gone; holding it while deleting keeps a new one out.
                using var probe = new FileStream(leftover, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
                File.Delete(leftover);
                deleted++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Held by a live writer, or someone else's problem to clean up later; the real file is unaffected.
            }
        }
        return deleted;
    }

    /// <summary>
    /// A name beside <paramref name="path"/> for keeping a copy of it that nothing will overwrite:
    /// <c>NAME.corrupt-&lt;UTC time&gt;</c>, with "-1", "-2"... when that is taken.
    /// </summary>
    public static string FreeAsideName(string path, DateTimeOffset now)
    {
        string full = Path.GetFullPath(path);
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{full}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
            target = $"{full}.corrupt-{stamp}-{n}";
        return target;
    }

    /// <summary>Renames <paramref name="path"/> to a free <see cref="FreeAsideName"/> and returns that name.</summary>
    /// <exception cref="IOException">The rename failed; the file is where it was.</exception>
    public static string SetAside(string path, DateTimeOffset now)
    {
        string target = FreeAsideName(path, now);
        File.Move(Path.GetFullPath(path), target);
        return target;
    }

    /// <param name="path">The file to replace or create.</param>
    /// <param name="bytes">Its new content.</param>
    /// <param name="beforeRename">Test seam: runs after the flush and before the rename, with the temporary path.</param>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException("The path has no folder.", nameof(path));
        Directory.CreateDirectory(folder);

        // Same folder, so the rename never crosses a file system; hidden, so it does not look like a save.
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + TempMarker + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                beforeRename?.Invoke(temp);
                // Renamed while still open (and locked) where the system allows it, so a clean-up of leftovers
                // running at the same moment can never take it for an abandoned one.
                if (!OperatingSystem.IsWindows()) File.Move(temp, full, overwrite: true);
            }
            if (OperatingSystem.IsWindows()) File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for DeleteLeftovers; the target file is intact either way.
        }
    }
}
