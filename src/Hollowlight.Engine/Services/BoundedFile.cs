using System.Globalization;
using System.Text;

namespace Hollowlight.Engine.Services;

/// <summary>A file is bigger than its kind may be; nothing of it was used.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Reads the small files the game keeps or is given (preferences, settings, scripts) with a ceiling that fits their
/// kind, so a runaway file or a path to an endless device (<c>/dev/zero</c>) fails with a clear message instead of
/// reading until memory runs out.
/// </summary>
public static class BoundedFile
{
    /// <summary>The player's preferences (<c>prefs.json</c>): a few hundred bytes in practice.</summary>
    public const long PreferencesLimit = 1 << 20;

    /// <summary>The consent answers the native side keeps (<c>native_prefs.json</c>).</summary>
    public const long NativePreferencesLimit = 256 << 10;

    /// <summary>The services' settings (<c>services.json</c>).</summary>
    public const long ServiceSettingsLimit = 64 << 10;

    /// <summary>The remote configuration file.</summary>
    public const long RemoteConfigLimit = 256 << 10;

    /// <summary>An input script: long recordings of mouse moves stay well under this.</summary>
    public const long InputScriptLimit = 16 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads at most <paramref name="limit"/> bytes of <paramref name="path"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="limit">The most bytes its kind may hold.</param>
    /// <param name="kind">What the file is, for the message ("preferences file").</param>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="limit"/> bytes.</exception>
    /// <exception cref="IOException">It could not be read (missing, a folder, no permission...).</exception>
    public static byte[] ReadAllBytes(string path, long limit, string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        // Devices and pipes report no length; read in steps and stop one byte past the limit.
        long known = stream.CanSeek ? stream.Length : 0;
        if (known > limit) throw TooLarge(path, limit, kind);
        var buffer = new MemoryStream(known > 0 ? (int)known : 4096);
        var chunk = new byte[64 << 10];
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, limit + 1 - buffer.Length);
            int n = stream.Read(chunk, 0, want);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) throw TooLarge(path, limit, kind);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads <paramref name="path"/> as UTF-8 text (a leading byte-order mark is dropped). Bytes that are not UTF-8
    /// fail the whole read, as a malformed file would.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static string ReadAllText(string path, long limit, string kind)
    {
        var bytes = ReadAllBytes(path, limit, kind);
        return DecodeUtf8(bytes, path);
    }

    /// <summary>The bytes of a JSON file without its byte-order mark, checked to be UTF-8 throughout.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static ReadOnlyMemory<byte> ReadUtf8Json(string path, long limit, string kind)
    {
        var bytes = ReadAllBytes(path, limit, kind);
        var body = WithoutBom(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(body.Span)) throw NotUtf8(path, body.Span);
        return body;
    }

    /// <summary><paramref name="bytes"/> without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes.AsMemory();

    /// <summary>Decodes UTF-8 strictly, dropping a byte-order mark.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static string DecodeUtf8(byte[] bytes, string path)
    {
        var body = WithoutBom(bytes);
        try
        {
            return StrictUtf8.GetString(body.Span);
        }
        catch (DecoderFallbackException)
        {
            throw NotUtf8(path, body.Span);
        }
    }

    /// <summary>"1 MiB", "64 KiB", "200 bytes".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => string.Create(CultureInfo.InvariantCulture, $"{bytes >> 20} MiB"),
        >= 1 << 10 when bytes % (1 << 10) == 0 => string.Create(CultureInfo.InvariantCulture, $"{bytes >> 10} KiB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };

    private static FileTooLargeException TooLarge(string path, long limit, string kind) =>
        new($"{path} is larger than the {Describe(limit)} {("aeiou".Contains(kind[0]) ? "an" : "a")} {kind} may be");

    private static InvalidDataException NotUtf8(string path, ReadOnlySpan<byte> body)
    {
        int at = 0;
        // Find the first bad byte so the message says where to look.
        while (at < body.Length)
        {
            var r = System.Text.Rune.DecodeFromUtf8(body[at..], out _, out int used);
            if (r != System.Buffers.OperationStatus.Done) break;
            at += used;
        }
        return new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{path} is not UTF-8 text (bad byte at offset {at})"));
    }
}
