using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Opens files the game appends to (logs, event journals) without following a symbolic link in their place: a link
/// planted in the data folder must not turn the game's writes into writes to whatever it points at. The link is
/// refused with an <see cref="IOException"/>; nothing is created or written at its target.
/// </summary>
public static class AppendFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Opens <paramref name="path"/> for appending, creating it (mode 0644) when missing.</summary>
    /// <exception cref="IOException">The path is a symbolic link, or the file cannot be opened.</exception>
    public static FileStream Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && NoFollowFlag() is int noFollow)
        {
            int fd = Sys.Open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC | noFollow, 0b110_100_100);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno == ELOOP
                    ? new IOException($"{path} is a symbolic link; the game does not write through links")
                    : new IOException($"{path} cannot be opened for writing: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                return new FileStream(handle, FileAccess.Write, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        // Elsewhere the check and the open are two steps; good enough against a link that was planted beforehand.
        if (new FileInfo(path).LinkTarget is not null)
            throw new IOException($"{path} is a symbolic link; the game does not write through links");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Appends <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void AppendAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var stream = Open(path);
        stream.Write(Utf8NoBom.GetBytes(text));
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points at, if anything).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000, ELOOP = 40;

    // The one flag whose value differs between the Linux architectures the game runs on.
    private static int? NoFollowFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => null,
    };

    private static class Sys
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    }
}
