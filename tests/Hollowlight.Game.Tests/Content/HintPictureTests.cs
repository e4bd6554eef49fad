/*
 * Tests hint pictures from the PNG bytes up to the panel the player sees. The decoder tests build
 * their own files: Encode filters and compresses the pixels, Chunk frames each part, and
 * WithHeaderByte spoils one header field, so both the pixels and the refusals are known
 * beforehand. The chapter tests build a whole level, look up each key in the hint's sprites
 * through the engine's TextureLibrary, and then run frames until an offer shows its picture. The
 * last test registers pictures for a chapter that has none.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hollowlight.Content.Art;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Tests.Chapters;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Content;

/// <summary>The hint pop-up's pictures: the PNG reader, the shipped pictures of every offer, and the pop-up showing one.</summary>
[Collection(Registries.Name)]
public sealed class HintPictureTests
{
    /// <summary>
    /// Pairs each of the five row filters with four colour types, 20 cases in all. Colour type 3 is
    /// left out because the reader refuses it, as the refusal test checks.
    /// </summary>
    public static TheoryData<byte, byte> FiltersAndColours()
    {
        var data = new TheoryData<byte, byte>();
        foreach (byte filter in new byte[] { 0, 1, 2, 3, 4 })
            foreach (byte colour in new byte[] { 0, 2, 4, 6 }) data.Add(filter, colour);
        return data;
    }

    [Theory]
    [MemberData(nameof(FiltersAndColours))]
    public void A_png_reads_back_its_pixels_whatever_the_row_filter_and_channels(byte filter, byte colour)
    {
        const int w = 5, h = 4;
        // Colour type 0 is grey, 4 grey with alpha, 2 RGB and 6 RGBA, so the channel count does
        // not rise with the type number.
        int channels = colour switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 };
        var pixels = new byte[w * h * channels];
        // The cast wraps at 256, so index 7 gives 270, stored as 14. As 37 is odd, no value
        // repeats within the 80 bytes of the largest case, and a misplaced byte shows up.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);
        Assert.True(PngImage.TryDecode(Encode(w, h, colour, channels, pixels, filter), out var texture, out var problem), problem);
        Assert.Equal((w, h), (texture.Width, texture.Height));
        for (int i = 0; i < w * h; i++)
        {
            var px = pixels.AsSpan(i * channels, channels);
            // The decoder's output is four bytes a pixel whatever the file held: grey is copied
            // into red, green and blue, and a missing alpha becomes 255.
            byte[] want = channels switch
            {
                1 => [px[0], px[0], px[0], 255],
                2 => [px[0], px[0], px[0], px[1]],
                3 => [px[0], px[1], px[2], 255],
                _ => [px[0], px[1], px[2], px[3]],
            };
            Assert.Equal(want, texture.Pixels.AsSpan(i * 4, 4).ToArray());
        }
    }

    [Fact]
    public void A_file_that_is_not_a_picture_this_reads_is_refused_with_its_reason()
    {
        // Twenty bytes of this file end four bytes into the header chunk's data, while its length
        // field promises 13. The other spoiled cases change bit depth (offset 8), colour type (9)
        // or interlace (12).
        var good = Encode(2, 2, 6, 4, new byte[16], 0);
        var cases = new (byte[] File, string Reason)[]
        {
            ([1, 2, 3], "not a PNG"),
            (good[..20], "past the end"),
            (WithHeaderByte(good, 8, 16), "16 bits"),
            (WithHeaderByte(good, 12, 1), "interlaced"),
            (WithHeaderByte(good, 9, 3), "colour type 3"),
        };
        foreach (var (file, reason) in cases)
        {
            Assert.False(PngImage.TryDecode(file, out _, out var problem));
            Assert.Contains(reason, problem);
        }
    }

    [Fact]
    public void Every_picture_chapter_3_offers_is_shipped_and_the_pop_up_shows_it()
    {
        using var wing = new Chapter3Wing(hints: true);
        var hints = wing.Parts.Hints!;
        var lib = TextureLibrary.For(wing.Engine);
        Assert.Equal(Hollowlight.Content.Chapters.Chapter3Level.HintViews, hints.sprites.Count);
        for (int i = 0; i < hints.sprites.Count; i++)
        {
            Assert.Equal(HintPictures.Key(3, i), hints.sprites[i]);
            Assert.True(lib.TryGet(hints.sprites[i], out var picture));
            // A rendered view, not a blank: 16:9, and not one flat colour.
            Assert.Equal(16 * picture.Height, 9 * picture.Width);
            // Every fourth byte is a pixel's red value, so this counts the distinct reds in the
            // picture.
            Assert.True(picture.Pixels.Where((_, k) => k % 4 == 0).Distinct().Count() > 32, $"picture {i} is nearly flat");
            // Each one is the view of an anchor the level placed.
            Assert.NotNull(wing.Parts.Level.Anchor(HintPictures.Anchor(i)));
        }
        // The first offer (picture 0) comes after 30 s with its picture on the panel.
        wing.Run(31.5f);
        var panel = Hollowlight.Game.UI.UIManager.ins!.popUp!;
        Assert.True(panel.popUpObj!.ActiveInHierarchy);
        Assert.Equal(HintPictures.Key(3, 0), panel.image!.Sprite);
        Assert.True(panel.image.Enabled);
    }

    [Fact]
    public void Every_picture_chapter_2_offers_is_shipped_and_the_laser_offer_shows_its_own()
    {
        using var wing = new Chapter2Level();
        var hints = wing.Chapter.popUpChapter!;
        var lib = TextureLibrary.For(wing.Engine);
        Assert.Equal(Hollowlight.Content.Chapters.Chapter2Scene.HintPictures, hints.sprites.Count);
        // Holds one hash per picture, folded over all its bytes with wrapping arithmetic. Equal
        // pixels give equal hashes, so Add returns false for a repeat.
        var seen = new HashSet<int>();
        for (int i = 0; i < hints.sprites.Count; i++)
        {
            Assert.Equal(HintPictures.Key(2, i), hints.sprites[i]);
            Assert.True(lib.TryGet(hints.sprites[i]!, out var picture));
            Assert.Equal(16 * picture.Height, 9 * picture.Width);
            Assert.True(picture.Pixels.Where((_, k) => k % 4 == 0).Distinct().Count() > 32, $"picture {i} is nearly flat");
            // Eight views, not one picture shipped eight times.
            Assert.True(seen.Add(picture.Pixels.Aggregate(17, (h, b) => unchecked(h * 31 + b))), $"picture {i} repeats another");
            // A room without the anchor folder yields null and is passed over, so the result is
            // null only when no room holds the anchor.
            Assert.NotNull(Hollowlight.Engine.EngineObject.FindObjectsOfType<RoomGraph>()
                .Select(g => g.Transform.Find(Hollowlight.Content.Scenarios.KitAnchors.Folder)?.Find(HintPictures.Anchor(i))).FirstOrDefault(a => a is not null));
        }
        Assert.Empty(wing.Problems);
        // The wing's first offer (the laser's) comes with picture 0, the passage.
        var panel = Hollowlight.Game.UI.UIManager.ins!.popUp!;
        // Raises the offer directly instead of playing up to it. The panel need not open at once,
        // hence the wait.
        hints.OnPopUP();
        Assert.True(wing.RunUntil(() => panel.popUpObj!.ActiveInHierarchy, 40f));
        Assert.Equal(HintPictures.Key(2, 0), panel.image!.Sprite);
        Assert.True(panel.image.Enabled);
    }

    [Fact]
    public void A_missing_picture_is_logged_and_its_offer_shows_none()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var keys = HintPictures.Register(engine, 99, 2, engine.CreateLogger("Hints"));
        // Each missing picture keeps its place as a null, so an index still matches its offer.
        Assert.Equal([null, null], keys);
        Assert.Equal(2, logs.Entries.Count(e => e.Message.Contains("chapter 99", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The header data starts at byte 16, after the 8-byte signature, the 4-byte length and the
    /// 4-byte type. Offset 8 therefore changes byte 24. The change is made on a copy because the
    /// other cases reuse the same file.
    /// </summary>
    private static byte[] WithHeaderByte(byte[] file, int offset, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[16 + offset] = value;
        return copy;
    }

    // A PNG of the given pixels with every row under one filter (CRCs left zero: the reader does not check them).
    private static byte[] Encode(int w, int h, byte colour, int channels, byte[] pixels, byte filter)
    {
        // Each row is stored as one filter byte followed by its samples, so a 5 by 4 RGB picture
        // takes 4 rows of 16 bytes.
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (stride + 1)] = filter;
            for (int x = 0; x < stride; x++)
            {
                int value = pixels[y * stride + x];
                // Neighbours come from the unfiltered pixels, which is what a decoder has rebuilt
                // by then. Left means the same channel one pixel back, and neighbours outside the
                // picture count as 0.
                int left = x >= channels ? pixels[y * stride + x - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int corner = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) >> 1, 4 => Paeth(left, up, corner), _ => 0 };
                // The difference wraps at 256. With grey pixels and filter 1, a 14 after a 233
                // gives -219, stored as 37; the reader adds 233 and wraps 270 back to 14.
                raw[y * (stride + 1) + 1 + x] = (byte)(value - predicted);
            }
        }
        using var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must happen before
        // z is read.
        using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw);
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = colour;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length written counts the data only, not the type or the four checksum bytes, and PNG
    /// wants it big-endian.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins. The tie order must match the decoder's, or the pixels come
    /// back wrong.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
