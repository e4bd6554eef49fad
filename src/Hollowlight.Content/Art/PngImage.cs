/*
 * Turns the bytes of a PNG file into an RGBA8 texture, or into a refusal with a reason. TryDecode
 * walks the chunks, taking the size and channel count from the header and gathering the compressed
 * pixel data, then inflates that data in one go. Unfilter rebuilds each row from the finished row
 * above, with Paeth as one of its predictors, and the result is widened to four channels. Nothing
 * is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Art;

/// <summary>
/// Reads the PNG files the game ships (the hint pictures the renderer saved): 8 bits a channel, grey, grey with
/// alpha, RGB or RGBA, not interlaced, every row filter. Anything else is refused with the reason, never guessed at.
/// </summary>
public static class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The picture as RGBA8, its first row at the top; false with a reason when the file is not one this reads.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out TextureData texture, out string problem)
    {
        // On every refusal the texture stays null, so callers must check the result before using
        // it.
        texture = null!;
        problem = string.Empty;
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) return Fail("it is not a PNG file", out problem);
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined here
        // before inflating.
        using var compressed = new MemoryStream();
        int at = 8;
        bool header = false, end = false;
        while (at + 8 <= file.Length && !end)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = file.Slice(at + 4, 4);
            // The sum is done in long: a length near 2,147,483,647 would wrap negative as an int
            // and pass the check.
            if (length < 0 || at + 12 + (long)length > file.Length) return Fail("a chunk runs past the end of the file", out problem);
            var data = file.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return Fail("its header is too short", out problem);
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // The 8192 limit also keeps the int sizes below from overflowing: 8192 x 8192 x 4
                // is 268,435,456 bytes.
                if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return Fail($"its size {width} x {height} is not a picture's", out problem);
                if (depth != 8) return Fail($"it has {depth} bits a channel (8 are read)", out problem);
                // Maps colour type to bytes per pixel; 0 marks a type that is refused, such as
                // palette colour (3).
                channels = colour switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                if (channels == 0) return Fail($"its colour type {colour} is not read (grey, grey and alpha, RGB, RGBA are)", out problem);
                if (interlace != 0) return Fail("it is interlaced", out problem);
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) end = true;
            // Twelve bytes surround the data: four of length, four of type and four of checksum.
            // Chunks of other types are stepped over here too.
            at += 12 + length;
        }
        if (!header) return Fail("it has no header", out problem);
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: RGB at 2 x 3 has a stride of 6 and
        // needs 7 x 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end; without the rewind there would be nothing to
            // inflate.
            compressed.Position = 0;
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            // A single Read may return fewer bytes than asked for, and 0 only at the end of the
            // stream.
            while (read < raw.Length)
            {
                int n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) return Fail($"its pixels end early ({read} of {raw.Length} bytes)", out problem);
        }
        catch (InvalidDataException ex)
        {
            return Fail("its pixels do not inflate: " + ex.Message, out problem);
        }
        var rows = new byte[stride * height];
        // Rows must go top to bottom, because a filter may refer to the row above in its finished
        // form.
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            if (!Unfilter(filter, line, row, up, channels)) return Fail($"row {y} has the unknown filter {filter}", out problem);
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, p = 0; i < width * height; i++, p += channels)
        {
            // Alpha stays 255, opaque, for the layouts that carry none.
            byte r, g, b, a = 255;
            switch (channels)
            {
                case 1: r = g = b = rows[p]; break;
                case 2: r = g = b = rows[p]; a = rows[p + 1]; break;
                case 3: r = rows[p]; g = rows[p + 1]; b = rows[p + 2]; break;
                default: r = rows[p]; g = rows[p + 1]; b = rows[p + 2]; a = rows[p + 3]; break;
            }
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        texture = new TextureData(width, height, rgba) { Smooth = true };
        return true;
    }

    /// <summary>
    /// Undoes one row's filter in place of arrival, left to right, since later bytes read earlier
    /// ones from row. bpp is the distance back to the same channel of the previous pixel;
    /// neighbours outside the picture count as 0.
    /// </summary>
    private static bool Unfilter(byte filter, ReadOnlySpan<byte> line, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        for (int x = 0; x < line.Length; x++)
        {
            int left = x >= bpp ? row[x - bpp] : 0;
            int above = up.IsEmpty ? 0 : up[x];
            int corner = x >= bpp && !up.IsEmpty ? up[x - bpp] : 0;
            int value = filter switch
            {
                0 => line[x],
                1 => line[x] + left,
                2 => line[x] + above,
                3 => line[x] + ((left + above) >> 1),
                4 => line[x] + Paeth(left, above, corner),
                _ => -1,
            };
            // Known filters only add non-negative numbers, so a negative value can only mean an
            // unknown filter.
            if (value < 0) return false;
            // The cast keeps the low eight bits, as PNG sums are modulo 256: 200 + 100 gives 44.
            row[x] = (byte)value;
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, the distances are 5, 5, 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
