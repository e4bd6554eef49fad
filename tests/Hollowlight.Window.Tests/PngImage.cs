/*
 * Decodes a PNG into RGBA bytes and averages areas of it, so that tests can judge screenshots by
 * brightness or colour. Load walks the chunks, checks each CRC, gathers the compressed data,
 * inflates it, undoes the row filters and widens the pixels to four channels. It throws
 * InvalidDataException for unsupported formats and for the damage it checks for itself. MeanLuma
 * and MeanRgb then work on the finished array, which is laid out row by row without padding.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hollowlight.Window.Tests;

/// <summary>A minimal PNG reader for 8-bit greyscale, RGB and RGBA images (what raylib writes), checking chunk CRCs.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("Not a PNG: bad signature.");
        int pos = 8, w = 0, h = 0, colorType = -1;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        // A chunk takes at least 12 bytes: length, type and CRC at 4 each, with the body between
        // type and CRC.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("Truncated chunk " + type);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4 and the 4 extra bytes.
            if (crc != Crc32(data.AsSpan(pos + 4, 4 + len))) throw new InvalidDataException("Bad CRC in chunk " + type);
            var body = data.AsSpan(pos + 8, len);
            // Other chunk types are passed over once their CRC has been checked.
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit non-interlaced images are read here.");
                    colorType = body[9];
                    break;
                // One compressed stream may be split over several IDAT chunks, so the pieces are
                // joined in file order before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": sawEnd = true; break;
            }
            pos += 12 + len;
        }
        if (!sawEnd || w <= 0 || h <= 0) throw new InvalidDataException("Missing IHDR or IEND.");
        // Colour types map to bytes per pixel: grey 1, RGB 3, RGBA 4, grey with alpha 2. Palette
        // images (type 3) are rejected here.
        int channels = colorType switch { 0 => 1, 2 => 3, 6 => 4, 4 => 2, _ => throw new InvalidDataException("Colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row is preceded by one filter byte: a 960x540 RGBA image has a stride of 3840 and
        // needs 3841 * 540 bytes.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var rgba = new byte[w * h * 4];
        // The row above the first counts as zeros, which a new array already holds. After each row
        // the two buffers swap, so prev is the row just decoded.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the byte one pixel to the left, b the one above and c the one above a;
                // those outside the image count as 0. cur is decoded in place from left to right,
                // so a is already a final value.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The casts wrap modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("Filter " + f),
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, s = x * channels;
                if (channels >= 3) { rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; }
                else { rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; }
                rgba[o + 3] = channels == 4 ? cur[s + 3] : channels == 2 ? cur[s + 1] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    /// <summary>Mean luma (0..255) over a rectangle.</summary>
    public double MeanLuma(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        long n = 0;
        // The rectangle excludes x1 and y1 and is clipped to the image; if nothing is left, the
        // result is 0, which looks the same as black.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int o = (y * Width + x) * 4;
                sum += 0.2126 * Rgba[o] + 0.7152 * Rgba[o + 1] + 0.0722 * Rgba[o + 2];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Mean red, green and blue (0..255) over a rectangle.</summary>
    public (double R, double G, double B) MeanRgb(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int o = (y * Width + x) * 4;
                r += Rgba[o]; g += Rgba[o + 1]; b += Rgba[o + 2];
                n++;
            }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            // Works through the byte bit by bit, lowest bit first, with the reflected CRC-32
            // polynomial, so no lookup table is needed.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
