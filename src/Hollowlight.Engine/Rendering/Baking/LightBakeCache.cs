/*
 * Turns a BakeInput into a BakedLighting, from a stored file when a matching one can be read and
 * from LightBaker otherwise. ComputeKey and PathFor choose the file, Load opens it and TryRead
 * parses it; when Load gives null, GetOrBake goes on to BakeAndStore, which bakes and saves
 * through Write. A caller that needs to act between the two steps uses TryLoad and passes its key
 * to Bake. Write and TryRead must agree field for field. A successful read replaces data in the
 * input's own chunks, so the key has to be computed first.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Keeps baked light in files named by a hash of everything the bake reads (the static geometry and its materials,
/// the baked lamps, the rooms, the settings and the bake's version), the way the walkable-area cache does: an
/// unchanged level loads instead of baking; a missing, stale or damaged file is baked again and rewritten (and
/// logged); the file is written to a temporary name and moved into place, so a crash never leaves half a file.
/// </summary>
public static class LightBakeCache
{
    // Part of the key: bumping it invalidates every cached file when the bake changes what it produces.
    private const int BakeVersion = 4;
    /// <summary>
    /// BinaryWriter stores it little-endian, so the bytes 48 4C 4C 42 open the payload, straight
    /// after the 32-byte checksum.
    /// </summary>
    private const uint Magic = 0x424C4C48; // "HLLB"

    /// <summary>Hex SHA-256 of the inputs of a bake.</summary>
    internal static string ComputeKey(BakeInput input)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var s = input.Settings;
        // Integers become floats here so that one span carries the whole header. A setting missing
        // from this list can change without changing the key, so one that affects the bake has to
        // be added.
        Span<float> head = [BakeVersion, (int)s.Mode, s.TexelsPerMetre, s.MaxPageSize, s.AoRays, s.AoDistance, s.BounceRays, s.BounceDistance,
            s.ShadowSamples, s.LightRadius, s.ProbeSpacing, s.ProbeRays, s.MaxProbes, input.Chunks.Count, input.Lights.Length];
        hash.AppendData(MemoryMarshal.AsBytes(head));
        if (input.Graph is { } graph)
            foreach (var r in graph.Rooms)
            {
                Span<Vector3> box = [r.Bounds.Center, r.Bounds.Extents];
                Append<Vector3>(hash, box);
            }
        for (int i = 0; i < input.Chunks.Count; i++)
        {
            var c = input.Chunks[i];
            var m = c.Mesh;
            // The material enters the key only as its average albedo, so a texture edit that
            // leaves the mean unchanged still finds the old file. A chunk without rooms gives -1
            // as its first room. The vertex and index counts go in ahead of the raw arrays to mark
            // how much data follows.
            Span<float> meta = [c.Rooms.Length > 0 ? c.Rooms[0] : -1, c.Rooms.Length, c.Lightmapped ? 1 : 0, c.CastsShadows ? 1 : 0, input.Albedo[i].X, input.Albedo[i].Y, input.Albedo[i].Z, m.VertexCount, m.Indices.Length];
            hash.AppendData(MemoryMarshal.AsBytes(meta));
            Append<int>(hash, c.Rooms);
            Append<Vector3>(hash, m.Positions);
            Append<Vector3>(hash, m.Normals);
            Append<Vector2>(hash, m.Uvs);
            Append<int>(hash, m.Indices);
            if (m.Colors is { } cols) Append<Rgba>(hash, cols);
        }
        // The lamps are hashed as raw memory, in the sorted order Collect gives them. BakeLight
        // must hold no reference fields, because MemoryMarshal.AsBytes throws for a type that
        // contains any.
        Append<BakeLight>(hash, input.Lights);
        return Convert.ToHexStringLower(hash.GetHashAndReset());

        static void Append<T>(IncrementalHash h, ReadOnlySpan<T> data) where T : struct => h.AppendData(MemoryMarshal.AsBytes(data));
    }

    /// <summary>Loads the bake of <paramref name="input"/> from <paramref name="directory"/> (null: no cache), or bakes and stores it.</summary>
    internal static BakedLighting GetOrBake(BakeInput input, string? directory, ILogger? logger)
    {
        logger ??= NullLogger.Instance;
        string key = ComputeKey(input);
        string? path = directory is null ? null : PathFor(directory, key);
        // With no directory the path is null; Load then returns null at once and the bake is made
        // without being stored.
        return Load(input, key, path, logger) ?? BakeAndStore(input, key, directory, path, logger);
    }

    /// <summary>The cached bake of <paramref name="input"/>, or null when there is none that is whole and current; <paramref name="key"/> is the inputs' key either way.</summary>
    internal static BakedLighting? TryLoad(BakeInput input, string? directory, ILogger? logger, out string key)
    {
        // The key is set before the directory is looked at, so the caller can hand it to Bake even
        // when caching is off. It must be taken before Load, which swaps the chunks' meshes for
        // the cached ones.
        key = ComputeKey(input);
        return directory is null ? null : Load(input, key, PathFor(directory, key), logger ?? NullLogger.Instance);
    }

    /// <summary>Bakes <paramref name="input"/> (whose key <see cref="TryLoad"/> gave) and stores it, without looking in the cache again.</summary>
    internal static BakedLighting Bake(BakeInput input, string key, string? directory, ILogger? logger) =>
        BakeAndStore(input, key, directory, directory is null ? null : PathFor(directory, key), logger ?? NullLogger.Instance);

    /// <summary>
    /// The name uses the first 32 of the key's 64 hex digits. Two keys that share those digits
    /// would share a file, but TryRead compares the full key stored inside, so the other bake is
    /// rejected, not used.
    /// </summary>
    private static string PathFor(string directory, string key) => Path.Combine(directory, $"lightbake-{key[..32]}.bin");

    /// <summary>
    /// Returns null on a miss as well as on failure, but only a failure is logged. Exceptions other
    /// than the I/O and access ones caught below reach the caller.
    /// </summary>
    private static BakedLighting? Load(BakeInput input, string key, string? path, ILogger logger)
    {
        var clock = Stopwatch.StartNew();
        if (path is not null && File.Exists(path))
        {
            try
            {
                using var file = File.OpenRead(path);
                if (TryRead(file, key, input, out var cached))
                {
                    cached!.FromCache = true;
                    cached.Key = key;
                    cached.Milliseconds = clock.Elapsed.TotalMilliseconds;
                    logger.LogInformation("Loaded the baked light from {Path} in {Ms:0} ms.", path, cached.Milliseconds);
                    return cached;
                }
                logger.LogError("Cached baked light {Path} is damaged or stale; baking again.", path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                logger.LogError(ex, "Cached baked light {Path} could not be read; baking again.", path);
            }
        }
        return null;
    }

    /// <summary>
    /// Storing is optional: an I/O or access error is logged and the finished bake is still
    /// returned. A non-null path implies a non-null directory, since the callers derive one from
    /// the other.
    /// </summary>
    private static BakedLighting BakeAndStore(BakeInput input, string key, string? directory, string? path, ILogger logger)
    {
        var baked = LightBaker.Bake(input, logger);
        baked.Key = key;
        if (path is null) return baked;
        try
        {
            Directory.CreateDirectory(directory!);
            string temp = path + ".tmp";
            // The temporary file sits beside its target, so the move stays within one directory.
            // FileMode.Create truncates a leftover from an earlier run, and FileShare.None makes a
            // second writer of the same name fail with an IOException, which is logged below.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(baked, key, input, file);
                // The bytes are forced to disk before the rename, otherwise a power cut could
                // leave the final name pointing at contents that were never written.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError(ex, "Could not store the baked light in {Path}; it will be baked again next time.", path);
        }
        return baked;
    }

    /// <summary>Writes a bake with the key of its inputs and a checksum of the whole.</summary>
    internal static void Write(BakedLighting baked, string key, BakeInput input, Stream stream)
    {
        // The payload is built in memory first because its checksum goes ahead of it in the
        // stream.
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(BakeVersion);
            w.Write(key);
            w.Write((int)baked.Mode);
            w.Write(baked.PageSize);
            w.Write(baked.Pages.Length);
            for (int p = 0; p < baked.Pages.Length; p++)
            {
                CacheFileFormat.WriteArray(w, baked.Pages[p]);
                w.Write(baked.GroupPages[p] is not null);
                if (baked.GroupPages[p] is { } g) CacheFileFormat.WriteArray(w, g);
            }
            w.Write(baked.Chunks.Count);
            foreach (var c in baked.Chunks)
            {
                var m = c.Mesh;
                w.Write(c.Page);
                // No count is written, and TryRead takes exactly four integers, so GroupSlots must
                // have four entries or every later field shifts.
                foreach (var g in c.GroupSlots) w.Write(g);
                CacheFileFormat.WriteArray(w, m.Positions); CacheFileFormat.WriteArray(w, m.Normals); CacheFileFormat.WriteArray(w, m.Uvs); CacheFileFormat.WriteArray(w, m.Indices);
                w.Write(m.Colors is not null); if (m.Colors is { } cols) CacheFileFormat.WriteArray(w, cols);
                w.Write(m.LightmapUvs is not null); if (m.LightmapUvs is { } uv2) CacheFileFormat.WriteArray(w, uv2);
                w.Write(m.VertexLight is not null); if (m.VertexLight is { } vl) CacheFileFormat.WriteArray(w, vl);
            }
            // Lamps are stored as positions in input.Sources, matched by reference. That order
            // belongs to the hashed lamp list, so an equal key lets the reader turn the numbers
            // back into the live lights. A lamp that is not in Sources makes the lookup throw.
            var index = new Dictionary<Light, int>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < input.Sources.Length; i++) index[input.Sources[i]] = i;
            w.Write(baked.BakedLights.Length);
            foreach (var l in baked.BakedLights) w.Write(index[l]);
            w.Write(baked.Groups.Length);
            foreach (var g in baked.Groups)
            {
                w.Write(g.Id); CacheFileFormat.WriteVec(w, g.Tint); w.Write(g.BakedIntensity);
                w.Write(g.Lights.Length);
                foreach (var l in g.Lights) w.Write(index[l]);
            }
            var pr = baked.Probes;
            CacheFileFormat.WriteVec(w, pr.Origin); w.Write(pr.Spacing); w.Write(pr.Nx); w.Write(pr.Ny); w.Write(pr.Nz); w.Write(pr.GroupCount);
            CacheFileFormat.WriteArray(w, pr.Values); CacheFileFormat.WriteArray(w, pr.Room); CacheFileFormat.WriteArray(w, pr.Valid);
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, so both
        // the hash and the write are cut to Length. The writer is already disposed here and has
        // flushed.
        var sum = SHA256.HashData(payload.GetBuffer().AsSpan(0, (int)payload.Length));
        stream.Write(sum);
        stream.Write(payload.GetBuffer(), 0, (int)payload.Length);
    }

    /// <summary>Reads a bake written by <see cref="Write"/> for these inputs; false when the data is not one, is for other inputs, or does not hold together.</summary>
    internal static bool TryRead(Stream input, string expectedKey, BakeInput bake, out BakedLighting? result)
    {
        result = null;
        try
        {
            using var all = new MemoryStream();
            input.CopyTo(all);
            var bytes = all.GetBuffer().AsSpan(0, (int)all.Length);
            // Under 32 bytes there is no room for the checksum, so an empty file stops here. The
            // hash covers what follows those 32 bytes and is checked before any field is parsed.
            if (bytes.Length < 32 || !SHA256.HashData(bytes[32..]).AsSpan().SequenceEqual(bytes[..32])) return false;
            using var stream = new MemoryStream(all.GetBuffer(), 32, (int)all.Length - 32, writable: false);
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            long limit = stream.Length;
            if (r.ReadUInt32() != Magic || r.ReadInt32() != BakeVersion || r.ReadString() != expectedKey) return false;
            var mode = (LightBakeMode)r.ReadInt32();
            if (mode != bake.Settings.Mode) return false;
            int pageSize = r.ReadInt32();
            int pageCount = r.ReadInt32();
            // The limits are checked before anything is allocated. They also keep the page size in
            // bytes within an int: 8192 * 8192 * 4 is 268,435,456.
            if (pageSize < 0 || pageSize > 8192 || pageCount < 0 || pageCount > 64) return false;
            var pages = new byte[pageCount][];
            var groupPages = new byte[]?[pageCount];
            int pageBytes = pageSize * pageSize * 4;
            for (int p = 0; p < pageCount; p++)
            {
                pages[p] = CacheFileFormat.ReadArray<byte>(r, limit);
                if (pages[p].Length != pageBytes) return false;
                if (r.ReadBoolean())
                {
                    groupPages[p] = CacheFileFormat.ReadArray<byte>(r, limit);
                    if (groupPages[p]!.Length != pageBytes) return false;
                }
            }
            int chunkCount = r.ReadInt32();
            // Stored chunks carry no identity and are matched to the input's chunks by index, so
            // the counts must be equal.
            if (chunkCount != bake.Chunks.Count) return false;
            var meshes = new Mesh[chunkCount];
            var pageOf = new int[chunkCount];
            var slotsOf = new int[chunkCount][];
            for (int i = 0; i < chunkCount; i++)
            {
                pageOf[i] = r.ReadInt32();
                slotsOf[i] = [r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()];
                var pos = CacheFileFormat.ReadArray<Vector3>(r, limit); var nrm = CacheFileFormat.ReadArray<Vector3>(r, limit); var uv = CacheFileFormat.ReadArray<Vector2>(r, limit); var idx = CacheFileFormat.ReadArray<int>(r, limit);
                var cols = r.ReadBoolean() ? CacheFileFormat.ReadArray<Rgba>(r, limit) : null;
                var uv2 = r.ReadBoolean() ? CacheFileFormat.ReadArray<Vector2>(r, limit) : null;
                var vl = r.ReadBoolean() ? CacheFileFormat.ReadArray<Vector4>(r, limit) : null;
                if ((uv2 is not null && uv2.Length != pos.Length) || (vl is not null && vl.Length != pos.Length)) return false;
                // A negative page is accepted except for a lightmapped chunk in Lightmap mode,
                // which needs both a page and lightmap uvs.
                if (pageOf[i] >= pageCount || (bake.Chunks[i].Lightmapped && mode == LightBakeMode.Lightmap && (pageOf[i] < 0 || uv2 is null))) return false;
                // The mesh constructor checks every index against the vertices.
                meshes[i] = new Mesh(bake.Chunks[i].Mesh.Name, pos, nrm, uv, idx, cols) { LightmapUvs = uv2, VertexLight = vl };
            }
            var sources = bake.Sources;
            int bakedCount = r.ReadInt32();
            if (bakedCount < 0 || bakedCount > sources.Length) return false;
            var baked = new Light[bakedCount];
            for (int i = 0; i < bakedCount; i++)
            {
                int li = r.ReadInt32();
                // The unsigned cast covers both ends in one test: -1 becomes 4,294,967,295 and
                // fails like an index past the end.
                if ((uint)li >= (uint)sources.Length) return false;
                baked[i] = sources[li];
            }
            int groupCount = r.ReadInt32();
            if (groupCount < 0 || groupCount > 4096) return false;
            var groups = new BakedGroup[groupCount];
            for (int g = 0; g < groupCount; g++)
            {
                int id = r.ReadInt32();
                var tint = CacheFileFormat.ReadVec(r);
                float intensity = r.ReadSingle();
                int n = r.ReadInt32();
                if (n < 0 || n > sources.Length) return false;
                var members = new Light[n];
                for (int k = 0; k < n; k++)
                {
                    int li = r.ReadInt32();
                    if ((uint)li >= (uint)sources.Length) return false;
                    members[k] = sources[li];
                }
                groups[g] = new BakedGroup(id, tint, intensity, members);
            }
            // The slots could not be checked when they were read, because the group count comes
            // later in the payload. With 3 groups, -1 to 2 pass.
            for (int i = 0; i < chunkCount; i++)
                foreach (var slot in slotsOf[i]) if (slot < -1 || slot >= groupCount) return false;
            var origin = CacheFileFormat.ReadVec(r);
            float spacing = r.ReadSingle();
            int nx = r.ReadInt32(), ny = r.ReadInt32(), nz = r.ReadInt32(), pg = r.ReadInt32();
            // The product is taken as a long because an int would wrap: 2048 * 2048 * 1024 comes
            // to 0 in 32 bits. Writing the spacing test as a negation also rejects NaN.
            if (nx < 0 || ny < 0 || nz < 0 || pg != groupCount || (long)nx * ny * nz > 10_000_000 || !(spacing > 0f)) return false;
            var grid = new LightProbeGrid(origin, spacing, nx, ny, nz, pg);
            var values = CacheFileFormat.ReadArray<float>(r, limit);
            var rooms = CacheFileFormat.ReadArray<short>(r, limit);
            var valid = CacheFileFormat.ReadArray<bool>(r, limit);
            // The new grid sizes its own arrays, and the stored ones must match them exactly
            // before being copied in.
            if (values.Length != grid.Values.Length || rooms.Length != grid.Room.Length || valid.Length != grid.Valid.Length) return false;
            values.CopyTo(grid.Values, 0); rooms.CopyTo(grid.Room, 0); valid.CopyTo(grid.Valid, 0);

            // The input's chunks are changed only now, after the last check, so a rejected file
            // leaves them as they were for the bake that follows. The result shares this same
            // chunk list with the input.
            for (int i = 0; i < chunkCount; i++)
            {
                var c = bake.Chunks[i];
                c.Mesh = meshes[i];
                c.Page = pageOf[i];
                c.GroupSlots = slotsOf[i];
            }
            result = new BakedLighting(bake.Chunks, mode, pageSize, pages, groupPages, groups, grid, baked);
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or OverflowException or OutOfMemoryException or ArgumentException)
        {
            // Truncated or malformed data that throws counts as a failed check. The result is
            // still null, and Load logs the file and lets the caller bake again.
            return false;
        }
    }
}
