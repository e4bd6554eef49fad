/*
 * Turns the inputs of a bake into a key, then reads or writes the baked grid and rectangle graph
 * under that key. GetOrBuild drives the flow: ComputeKey names the file, TryRead accepts or
 * rejects it, and on a miss the builder runs and Write stores the result. A file is a 32-byte
 * SHA-256 followed by the payload it covers. WritePayload and TryRead must agree on field order
 * and types, because the payload carries no field names. The class holds no state between calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// Keeps baked walkable areas in files named by a hash of everything the bake reads (geometry, settings, bake version),
/// so an unchanged level loads instead of baking. A missing, stale or damaged file is rebaked and rewritten; a file
/// that cannot be written is logged and the bake is used as it is.
/// </summary>
public static class NavMeshCache
{
    // Part of the key: bumping it invalidates every cached file when the bake changes what it produces.
    private const int BakeVersion = 1;
    /// <summary>
    /// BinaryWriter stores the low byte first, so the bytes 48 4C 4E 56 stand at offset 32 of the
    /// file, right after the checksum.
    /// </summary>
    private const uint Magic = 0x564E4C48; // "HLNV"

    /// <summary>Hex SHA-256 of the inputs of a bake.</summary>
    public static string ComputeKey(NavBuildSources sources, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The integers are widened to float so that one span holds all the settings. A new setting
        // that changes the bake must be added here, or files baked with another value of it would
        // still match.
        Span<float> s = [BakeVersion, settings.AgentRadius, settings.AgentHeight, settings.MaxSlope, settings.MaxStepHeight,
            settings.CellSize, settings.MaxRegionCells, settings.MaxColumns];
        hash.AppendData(MemoryMarshal.AsBytes(s));
        Append(hash, sources.WalkableTriangles);
        Append(hash, sources.ObstacleTriangles);
        Append(hash, sources.ObstacleBoxes);
        return Convert.ToHexStringLower(hash.GetHashAndReset());

        static void Append<T>(IncrementalHash h, List<T> list) where T : struct
        {
            // The count marks where one list ends. Without it, neighbouring lists with the same
            // element type could collide: [A, B] then [C] would hash like [A] then [B, C].
            Span<int> count = [list.Count];
            h.AppendData(MemoryMarshal.AsBytes(count));
            // Hashes the elements' raw memory in list order, so the same geometry listed in
            // another order gets another key.
            h.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list)));
        }
    }

    /// <summary>Loads the bake of these inputs from <paramref name="directory"/>, or bakes and stores it.</summary>
    public static NavMeshData GetOrBuild(NavBuildSources sources, NavBuildSettings? settings, string directory, ILogger? logger, out bool fromCache)
    {
        logger ??= NullLogger.Instance;
        // Must come before ComputeKey, which throws on null. Passing null therefore shares a file
        // with passing default settings.
        settings ??= new NavBuildSettings();
        string key = ComputeKey(sources, settings);
        // The name uses 32 of the key's 64 hex digits. The full key is in the payload, so TryRead
        // still refuses a file that matches only in those first 32.
        string path = Path.Combine(directory, $"navmesh-{key[..32]}.bin");
        fromCache = false;
        if (File.Exists(path))
        {
            try
            {
                // Disposed when the try block ends, so the file is closed before the move below
                // replaces it.
                using var file = File.OpenRead(path);
                if (TryRead(file, key, out var cached))
                {
                    fromCache = true;
                    logger.LogInformation("Loaded the walkable area from {Path}.", path);
                    return cached!;
                }
                logger.LogError("Cached walkable area {Path} is damaged or stale; baking again.", path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                logger.LogError(ex, "Cached walkable area {Path} could not be read; baking again.", path);
            }
        }
        // Runs outside both try blocks, so an exception from the bake itself reaches the caller.
        var data = NavMeshBuilder.Build(sources, settings, logger);
        try
        {
            Directory.CreateDirectory(directory);
            // Writing beside the target and renaming afterwards means an interrupted write leaves
            // a partial .tmp, not a partial cache file. FileMode.Create truncates such a leftover
            // next time.
            string temp = path + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(data, key, file);
                // Pushes the content to disk before the rename, so the final name should not
                // appear ahead of its data after a crash.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError(ex, "Could not store the walkable area in {Path}; it will be baked again next time.", path);
        }
        return data;
    }

    /// <summary>Writes <paramref name="data"/> with the key of its inputs and a checksum of the whole.</summary>
    public static void Write(NavMeshData data, string key, Stream stream)
    {
        // Buffered in memory because the checksum precedes the bytes it is computed from.
        using var payload = new MemoryStream();
        WritePayload(data, key, payload);
        var sum = SHA256.HashData(payload.GetBuffer().AsSpan(0, (int)payload.Length));
        stream.Write(sum);
        stream.Write(payload.GetBuffer(), 0, (int)payload.Length);
    }

    private static void WritePayload(NavMeshData data, string key, Stream stream)
    {
        // leaveOpen keeps the payload stream usable for Write, which hashes it after this writer
        // is disposed.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(BakeVersion);
        w.Write(key);
        var s = data.Settings;
        w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.MaxSlope); w.Write(s.MaxStepHeight);
        w.Write(s.CellSize); w.Write(s.MaxRegionCells); w.Write(s.MaxColumns);
        w.Write(data.OriginX); w.Write(data.OriginZ); w.Write(data.Width); w.Write(data.Depth); w.Write(data.RegionCount);
        CacheFileFormat.WriteVec(w, data.Bounds.Min); CacheFileFormat.WriteVec(w, data.Bounds.Max);
        CacheFileFormat.WriteArray(w, data.ColumnStart); CacheFileFormat.WriteArray(w, data.SpanY); CacheFileFormat.WriteArray(w, data.SpanColumn); CacheFileFormat.WriteArray(w, data.Links);
        CacheFileFormat.WriteArray(w, data.SpanRegion); CacheFileFormat.WriteArray(w, data.SpanRect);
        CacheFileFormat.WriteArray(w, data.RectX0); CacheFileFormat.WriteArray(w, data.RectZ0); CacheFileFormat.WriteArray(w, data.RectW); CacheFileFormat.WriteArray(w, data.RectH);
        CacheFileFormat.WriteArray(w, data.EdgeStart); CacheFileFormat.WriteArray(w, data.EdgeTo); CacheFileFormat.WriteArray(w, data.EdgeLeft); CacheFileFormat.WriteArray(w, data.EdgeRight);
    }

    /// <summary>Reads data written by <see cref="Write"/>; false when the stream is not such data, is for other inputs, or does not hold together.</summary>
    public static bool TryRead(Stream input, string expectedKey, out NavMeshData? data)
    {
        data = null;
        try
        {
            using var all = new MemoryStream();
            input.CopyTo(all);
            // GetBuffer returns the whole backing array, which may be longer than the content,
            // hence the cut to Length.
            var bytes = all.GetBuffer().AsSpan(0, (int)all.Length);
            // The checksum is tested before any parsing. The length test comes first because
            // slicing at 32 would throw on shorter input.
            if (bytes.Length < 32 || !SHA256.HashData(bytes[32..]).AsSpan().SequenceEqual(bytes[..32])) return false;
            using var stream = new MemoryStream(all.GetBuffer(), 32, (int)all.Length - 32, writable: false);
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != BakeVersion || r.ReadString() != expectedKey) return false;
            var settings = new NavBuildSettings
            {
                AgentRadius = r.ReadSingle(),
                AgentHeight = r.ReadSingle(),
                MaxSlope = r.ReadSingle(),
                MaxStepHeight = r.ReadSingle(),
                CellSize = r.ReadSingle(),
                MaxRegionCells = r.ReadInt32(),
                MaxColumns = r.ReadInt32(),
            };
            // Written as a negated comparison so that NaN is rejected too. The NavMeshData
            // constructor divides 1 by this value.
            if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize)) return false;
            var d = new NavMeshData(settings)
            {
                OriginX = r.ReadSingle(),
                OriginZ = r.ReadSingle(),
                Width = r.ReadInt32(),
                Depth = r.ReadInt32(),
                RegionCount = r.ReadInt32(),
            };
            d.Bounds = (CacheFileFormat.ReadVec(r), CacheFileFormat.ReadVec(r));
            long limit = stream.Length;
            d.ColumnStart = CacheFileFormat.ReadArray<int>(r, limit); d.SpanY = CacheFileFormat.ReadArray<float>(r, limit); d.SpanColumn = CacheFileFormat.ReadArray<int>(r, limit);
            d.Links = CacheFileFormat.ReadArray<int>(r, limit); d.SpanRegion = CacheFileFormat.ReadArray<int>(r, limit); d.SpanRect = CacheFileFormat.ReadArray<int>(r, limit);
            d.RectX0 = CacheFileFormat.ReadArray<int>(r, limit); d.RectZ0 = CacheFileFormat.ReadArray<int>(r, limit); d.RectW = CacheFileFormat.ReadArray<int>(r, limit); d.RectH = CacheFileFormat.ReadArray<int>(r, limit);
            d.EdgeStart = CacheFileFormat.ReadArray<int>(r, limit); d.EdgeTo = CacheFileFormat.ReadArray<int>(r, limit);
            d.EdgeLeft = CacheFileFormat.ReadArray<Vector3>(r, limit); d.EdgeRight = CacheFileFormat.ReadArray<Vector3>(r, limit);
            // The checksum only proves the bytes are as written; this checks that the arrays fit
            // each other.
            if (!HoldsTogether(d)) return false;
            data = d;
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or OverflowException or OutOfMemoryException)
        {
            // A payload that ends early or an array too large to allocate counts as a miss, like a
            // wrong key.
            return false;
        }
    }

    /// <summary>Every index points where it may, so a damaged file cannot make a query read out of bounds.</summary>
    private static bool HoldsTogether(NavMeshData d)
    {
        // Checked separately because two negatives would pass as a product: -2 * -3 gives 6
        // columns.
        if (d.Width < 0 || d.Depth < 0) return false;
        long cols = (long)d.Width * d.Depth;
        int n = d.SpanY.Length, rects = d.RectX0.Length, edges = d.EdgeTo.Length;
        // Three columns holding 2, 0 and 1 spans give [0, 2, 2, 3]: one entry more than columns,
        // ending at the span count. An empty grid is just [0].
        if (d.ColumnStart.Length != cols + 1 || d.ColumnStart[0] != 0 || d.ColumnStart[^1] != n) return false;
        for (long c = 0; c < cols; c++) if (d.ColumnStart[c] > d.ColumnStart[c + 1]) return false;
        if (d.SpanColumn.Length != n || d.Links.Length != n * 4 || d.SpanRegion.Length != n || d.SpanRect.Length != n) return false;
        for (int s = 0; s < n; s++)
        {
            // Casting to uint turns negatives into huge values, so one comparison covers both
            // bounds. Regions must not be negative because FindNearest takes a negative region as
            // no filter.
            if ((uint)d.SpanColumn[s] >= (ulong)cols || (uint)d.SpanRect[s] >= (uint)rects || d.SpanRegion[s] < 0) return false;
            // Span s must lie in the range of the column it names. With [0, 2, 2, 3], span 2
            // belongs to column 2; naming column 1 fails because that range ends at 2.
            if (d.ColumnStart[d.SpanColumn[s]] > s || d.ColumnStart[d.SpanColumn[s] + 1] <= s) return false;
        }
        foreach (var t in d.Links) if (t < -1 || t >= n) return false;
        if (d.RectZ0.Length != rects || d.RectW.Length != rects || d.RectH.Length != rects) return false;
        // EdgeStart follows the same scheme as ColumnStart, with rectangles for columns and edges
        // for spans.
        if (d.EdgeStart.Length != rects + 1 || d.EdgeStart[0] != 0 || d.EdgeStart[^1] != edges) return false;
        for (int r = 0; r < rects; r++) if (d.EdgeStart[r] > d.EdgeStart[r + 1]) return false;
        if (d.EdgeLeft.Length != edges || d.EdgeRight.Length != edges) return false;
        foreach (var t in d.EdgeTo) if ((uint)t >= (uint)rects) return false;
        return true;
    }
}
