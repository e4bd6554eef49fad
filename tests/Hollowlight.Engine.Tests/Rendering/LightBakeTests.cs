/*
 * Bakes a small two-room level and reads the result back as numbers. Build creates the scene,
 * BakeInput.Collect takes what the bake needs from it, and LightBakeCache.GetOrBake returns the
 * light as texture pages, probes and groups, optionally through a cache directory. LightAt and
 * GroupAt look up the texel under a world point, so tests can compare places in the level. The
 * last two tests go through StaticLighting instead, where each Update call decides whether to
 * bake, adopt a finished bake or let a renderer go. Nearly all thresholds are ratios or loose
 * limits, as the ray counts are low.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Rendering.Baking;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Rendering;

/// <summary>
/// Two rooms side by side, a wall between them with a doorway near one end: a lamp lights the south room, the
/// north room has no lamp. The bake must light the south floor, keep the north floor dark (no light through the
/// wall), darken the corners, and light a thing moving in the south room more than the same thing in the north.
/// </summary>
public sealed class LightBakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own cache directory and cannot hit a file baked by another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Keeps hold of the objects that tests change after the build, such as the lamp and the middle
    /// wall, along with the engine that has to be disposed.
    /// </summary>
    private sealed class Level
    {
        public required GameEngine Engine;
        public required RenderWorld World;
        public required Light Lamp;
        public required MeshRenderer Wall;
        public required RoomGraph Graph;
    }

    /// <summary>
    /// Builds the level in a new engine and returns it undisposed; callers wrap it with Disposable.
    /// With rooms set to false the graph exists but has no rooms or doorway.
    /// </summary>
    private static Level Build(bool rooms = true)
    {
        var engine = new GameEngine();
        var world = RenderWorld.For(engine);
        var floor = new Material("Floor") { BaseColor = new Rgba(0.6f, 0.6f, 0.6f) };
        var wall = new Material("Wall") { BaseColor = new Rgba(0.7f, 0.7f, 0.7f) };
        var root = new GameObject("Level");
        // Turns two corners into the centre and size AddBox takes: for "Floor S", centre (3, -0.1,
        // 3) and size (6, 0.2, 6). The position is baked into the vertices and the transform is
        // left alone, so adding to Transform.Position later shifts the box from where it was
        // built. IsStatic is what makes it part of the bake.
        MeshRenderer Box(string name, Material m, Vector3 min, Vector3 max)
        {
            var go = new GameObject(name, root.Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = new MeshBuilder().AddBox((min + max) * 0.5f, max - min).ToMesh(name);
            r.Material = m;
            r.IsStatic = true;
            return r;
        }
        // South room z 0..6, north room z 6.2..12, both x 0..6, 3 m high; the doorway is x 4.8..5.8.
        Box("Floor S", floor, new Vector3(0, -0.2f, 0), new Vector3(6, 0, 6));
        Box("Floor N", floor, new Vector3(0, -0.2f, 6.2f), new Vector3(6, 0, 12));
        Box("Ceiling", wall, new Vector3(-0.2f, 3, -0.2f), new Vector3(6.2f, 3.2f, 12.2f));
        Box("West", wall, new Vector3(-0.2f, 0, -0.2f), new Vector3(0, 3, 12.2f));
        Box("East", wall, new Vector3(6, 0, -0.2f), new Vector3(6.2f, 3, 12.2f));
        Box("South", wall, new Vector3(0, 0, -0.2f), new Vector3(6, 3, 0));
        Box("North", wall, new Vector3(0, 0, 12), new Vector3(6, 3, 12.2f));
        // This is the wall between the lamp and the north room, and the one tests move. It stops
        // at x 4.8, where the doorway begins.
        var middle = Box("Middle", wall, new Vector3(0, 0, 6), new Vector3(4.8f, 3, 6.2f));
        Box("Middle east", wall, new Vector3(5.8f, 0, 6), new Vector3(6, 3, 6.2f));
        Box("Over door", wall, new Vector3(4.8f, 2.2f, 6), new Vector3(5.8f, 3, 6.2f));
        var lampGo = new GameObject("Lamp");
        // The range of 9 m reaches well into the north room: the floor point tested at (2, 0, 9)
        // is about 6.5 m away. Darkness there therefore has to come from the wall, not from the
        // lamp running out.
        lampGo.Transform.Position = new Vector3(1.5f, 2.5f, 3f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Intensity = 2f;
        lamp.Range = 9f;
        lamp.Baked = true;
        var graph = new GameObject("Rooms").AddComponent<RoomGraph>();
        if (rooms)
        {
            // The rooms meet at z 6.1, the middle of the 0.2 m wall, and their bounds take in the
            // outer walls. The doorway below has its centre at that plane and matches the opening,
            // 1 m wide and 2.2 m high.
            int s = graph.AddRoom("South", Bounds.FromMinMax(new Vector3(-0.2f, -0.2f, -0.2f), new Vector3(6.2f, 3.2f, 6.1f)));
            int n = graph.AddRoom("North", Bounds.FromMinMax(new Vector3(-0.2f, -0.2f, 6.1f), new Vector3(6.2f, 3.2f, 12.2f)));
            graph.AddDoorway(s, n, new Vector3(5.3f, 1.1f, 6.1f), Vector3.UnitZ, new Vector2(1f, 2.2f));
        }
        return new Level { Engine = engine, World = world, Lamp = lamp, Wall = middle, Graph = graph };
    }

    /// <summary>
    /// Every read makes a new object with the same numbers. The cache tests expect a hit across
    /// separate reads, so the cache key has to depend on the values and not on the instance. Four
    /// texels per metre means one texel covers 25 cm.
    /// </summary>
    private static LightBakeSettings Fast => new() { TexelsPerMetre = 4f, AoRays = 16, BounceRays = 16, ProbeRays = 32 };

    [Fact]
    public void Bake_lights_the_lamps_room_keeps_the_next_room_dark_and_darkens_corners()
    {
        using var level = Disposable(Build());
        var baked = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), null, null);

        // The floor boxes have their top at y 0, so points with y 0 and an upward normal find the
        // floor. The occlusion value is 1 in the open and falls towards 0 where surfaces close in.
        float underLamp = LightAt(baked, new Vector3(1.5f, 0f, 3f), Vector3.UnitY, out float openAo);
        float farSouth = LightAt(baked, new Vector3(5f, 0f, 1f), Vector3.UnitY, out _);
        float behindWall = LightAt(baked, new Vector3(1.5f, 0f, 6.5f), Vector3.UnitY, out _);
        float northMiddle = LightAt(baked, new Vector3(2f, 0f, 9f), Vector3.UnitY, out _);
        // Only the occlusion is wanted here, 0.1 m from both the west and the south wall; the
        // light value is ignored.
        LightAt(baked, new Vector3(0.1f, 0f, 0.1f), Vector3.UnitY, out float cornerAo);

        Assert.True(underLamp > 0.25f, $"The floor under the lamp is not lit ({underLamp:0.000}).");
        Assert.True(underLamp > farSouth * 1.5f, $"No pool of light under the lamp ({underLamp:0.000} vs {farSouth:0.000} across the room).");
        // Right behind the wall from the lamp: only what comes round through the doorway, far less than the lit side.
        Assert.True(behindWall < underLamp * 0.1f, $"Light leaks through the wall ({behindWall:0.000} behind it, {underLamp:0.000} under the lamp).");
        Assert.True(northMiddle < underLamp * 0.15f, $"The unlit room is not dark ({northMiddle:0.000}).");
        Assert.True(cornerAo < openAo - 0.15f, $"The corner is not darkened (occlusion {cornerAo:0.00} vs {openAo:0.00} in the open).");
        Assert.True(baked.IsBaked(level.Lamp));
    }

    [Fact]
    public void A_thing_walking_from_the_lit_room_into_the_dark_one_takes_less_light_from_the_probes()
    {
        using var level = Disposable(Build());
        var baked = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), null, null);
        var probes = baked.Probes;
        // The buffers are allocated once outside the loop, because stackalloc memory is released
        // only when the method returns. Sample fills the cube again for each point.
        Span<Vector3> cube = stackalloc Vector3[6];
        Span<float> scales = stackalloc float[4];
        float[] seen = new float[5];
        // A path from the lamp's room through the doorway to the far end of the dark room, at chest height.
        Vector3[] path = [new(2f, 1.2f, 3f), new(4.5f, 1.2f, 4.5f), new(5.3f, 1.2f, 6.1f), new(4f, 1.2f, 8.5f), new(1.5f, 1.2f, 11f)];
        for (int i = 0; i < path.Length; i++)
        {
            // The room is passed along so that the probes are chosen for the side of the wall the
            // point is on.
            int room = level.Graph.FindRoom(path[i]);
            Assert.True(probes.Sample(path[i], room, scales, baked.Groups, cube), $"No probe serves {path[i]}.");
            // What a body facing the lamp and one facing away would get, averaged.
            var toLamp = Vector3.Normalize(level.Lamp.Transform.Position - path[i]);
            // Averaging the two opposite directions makes the value independent of which way the
            // body faces, so the points can be compared by position alone.
            seen[i] = LightMath.Luminance(LightProbeGrid.Evaluate(cube, toLamp) + LightProbeGrid.Evaluate(cube, -toLamp)) * 0.5f;
        }
        Assert.True(seen[0] > 0.1f, $"The probes do not carry the lamp's light ({seen[0]:0.000}).");
        // Only the first point and the two in the dark room are compared. The two on the way to
        // and in the doorway just need a probe to serve them, as their brightness depends on how
        // much of the lamp they see.
        Assert.True(seen[0] > seen[3] * 4f && seen[0] > seen[4] * 4f, $"Light does not fall off into the dark room: {string.Join(", ", seen.Select(v => v.ToString("0.000")))}.");
        // The factor 1.2 leaves room for noise from the few rays; a real rise towards the far end
        // would exceed it.
        Assert.True(seen[4] <= seen[3] * 1.2f, $"It gets lighter further into the dark room: {string.Join(", ", seen.Select(v => v.ToString("0.000")))}.");
    }

    [Fact]
    public void Switched_group_is_baked_apart_and_its_live_intensity_scales_it()
    {
        using var level = Disposable(Build());
        // The group has to be set before Collect, as it decides which pages receive the lamp's
        // light.
        level.Lamp.BakeGroup = 3;
        var baked = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), null, null);
        Assert.Single(baked.Groups);
        Assert.Equal(1, baked.Groups[0].Id);
        // The lamp is the only light, so with its share moved to the group pages the ordinary
        // pages must be black at the very spot that is brightest in the other tests.
        Assert.Equal(0f, LightAt(baked, new Vector3(1.5f, 0f, 3f), Vector3.UnitY, out _), 2);
        Assert.True(GroupAt(baked, new Vector3(1.5f, 0f, 3f), Vector3.UnitY) > 0.25f);
        Span<float> scales = stackalloc float[1];
        baked.GroupScales(scales);
        Assert.Equal(1f, scales[0], 3);
        level.Lamp.Intensity = 0.5f;
        baked.GroupScales(scales);
        // The scale is the live intensity over the baked one: 0.5 / 2 = 0.25. The baked pages are
        // not touched, so a lamp can be dimmed without another bake.
        Assert.Equal(0.25f, scales[0], 3);
        level.Lamp.Enabled = false;
        baked.GroupScales(scales);
        // A disabled lamp must give exactly 0 whatever its intensity, which is still 0.5 here.
        Assert.Equal(0f, scales[0]);
    }

    [Fact]
    public void Cache_loads_an_unchanged_level_and_bakes_again_after_a_lamp_or_a_wall_moves()
    {
        var logs = new CapturingLoggerFactory();
        var log = logs.CreateLogger("Lighting");
        using var level = Disposable(Build());
        // Each call collects the level anew, so the second hit depends on the same content
        // producing the same key.
        var first = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        var again = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        Assert.False(first.FromCache);
        Assert.True(again.FromCache);
        Assert.Equal(first.Key, again.Key);
        Assert.Equal(first.Pages[0], again.Pages[0]);
        Assert.Equal(first.Probes.Values.ToArray(), again.Probes.Values.ToArray());
        // The lamp must still be recognised when the bake was read from disk and not made from
        // this very object.
        Assert.True(again.IsBaked(level.Lamp));

        level.Lamp.Transform.Position += new Vector3(0.5f, 0f, 0f);
        var movedLamp = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        Assert.False(movedLamp.FromCache);
        Assert.NotEqual(first.Key, movedLamp.Key);

        level.Wall.Transform.Position += new Vector3(0f, 0f, 0.3f);
        var movedWall = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        Assert.False(movedWall.FromCache);
        // The lamp stays where it was moved, so the new key is compared with the one from the step
        // before. That way the difference can come only from the wall.
        Assert.NotEqual(movedLamp.Key, movedWall.Key);
        // A changed level is an ordinary miss and must not be logged as an error.
        Assert.Empty(logs.Errors);
    }

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void Damaged_cache_file_is_logged_baked_again_and_rewritten(string damage)
    {
        var logs = new CapturingLoggerFactory();
        var log = logs.CreateLogger("Lighting");
        using var level = Disposable(Build());
        var first = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        // Single also checks that one bake leaves exactly one cache file.
        var file = Directory.GetFiles(_dir.Path, "lightbake-*.bin").Single();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // XOR with a non-zero value always changes the byte while the length stays the same,
            // so this damage can only be noticed by checking the content. The other two cases
            // change the length.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x5A; break;
            case "cut short": bytes = bytes[..(bytes.Length / 3)]; break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(file, bytes);

        var rebaked = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        Assert.False(rebaked.FromCache);
        Assert.Contains(logs.Errors, e => e.Contains("damaged or stale"));
        // Baking the same level again must give identical bytes, in spite of the rays; otherwise a
        // rebuilt cache would change how the level looks.
        Assert.Equal(first.Pages[0], rebaked.Pages[0]);
        // The third call shows that the damaged file was replaced by a good one, not just skipped.
        var loaded = LightBakeCache.GetOrBake(BakeInput.Collect(level.World, Fast), _dir.Path, log);
        Assert.True(loaded.FromCache);
        // Writing must not leave temporary files beside the cache file.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void Static_lighting_merges_once_and_lets_a_moved_or_hidden_renderer_go_without_baking_again()
    {
        using var level = Disposable(Build());
        var lighting = StaticLighting.For(level.Engine);
        lighting.Settings = Fast;
        lighting.Update(level.World);
        var baked = lighting.Current!;
        Assert.NotNull(baked);
        Assert.All(level.World.Renderers, r => Assert.True(r.IsMerged));
        // The merged triangle count is taken before the wall moves, as the reference for what its
        // removal takes away.
        int tris = baked.Chunks.Sum(c => c.Mesh.TriangleCount);

        level.Wall.Transform.Position += new Vector3(0f, 1f, 0f);
        lighting.Update(level.World);
        Assert.Same(baked, lighting.Current);
        Assert.False(level.Wall.IsMerged);
        // A box has 6 faces of 2 triangles, so the chunks lose exactly 12 when the wall leaves
        // them. The baked object is the same one, edited in place, and the wall is drawn on its
        // own again.
        Assert.Equal(tris - 12, baked.Chunks.Sum(c => c.Mesh.TriangleCount));

        // New static geometry arriving is what bakes again.
        var extra = new GameObject("Crate").AddComponent<MeshRenderer>();
        extra.Mesh = Mesh.CreateCube();
        extra.Material = new Material("Crate");
        extra.IsStatic = true;
        lighting.Update(level.World);
        Assert.NotSame(baked, lighting.Current);
        Assert.True(extra.IsMerged);
        // One bake for the first Update and one for the crate; moving the wall added none.
        Assert.Equal(2, lighting.Bakes);
    }

    [Fact]
    public void A_background_bake_leaves_the_level_live_until_done_and_a_level_replaced_meanwhile_drops_it()
    {
        using var level = Disposable(Build());
        var lighting = StaticLighting.For(level.Engine);
        lighting.Settings = Fast;
        lighting.CacheDirectory = _dir.Path;
        lighting.BakeInBackground = true;

        // This call only starts the worker. Until a later Update adopts the result, Current is
        // null and no renderer is merged, so the level goes on being drawn unmerged.
        lighting.Update(level.World);
        Assert.True(lighting.IsBaking);
        Assert.Null(lighting.Current);
        Assert.All(level.World.Renderers, r => Assert.False(r.IsMerged));
        var baked = WaitForBake(lighting, level.World);
        Assert.False(baked.FromCache);
        Assert.All(level.World.Renderers, r => Assert.True(r.IsMerged));
        Assert.Equal(1, lighting.Bakes);

        // New static geometry mid-bake: the first bake is for a level that is gone and must not be drawn.
        var crate = new GameObject("Crate").AddComponent<MeshRenderer>();
        crate.Mesh = Mesh.CreateCube();
        crate.Material = new Material("Crate");
        crate.IsStatic = true;
        // Starts a bake that knows of the first crate only. The second crate, added below while
        // that bake is pending, makes its result out of date.
        lighting.Update(level.World);
        Assert.True(lighting.IsBaking);
        crate.Transform.Position = new Vector3(2f, 0.5f, 2f);
        var crate2 = new GameObject("Crate 2").AddComponent<MeshRenderer>();
        crate2.Mesh = Mesh.CreateCube();
        crate2.Material = crate.Material;
        crate2.IsStatic = true;
        while (!lighting.Pending!.IsCompleted) Thread.Sleep(5);
        // The loop above waits for the worker without calling Update, so the finished result is
        // still waiting to be adopted. This call must throw it away and start another bake. Bakes
        // stays at 1 because a dropped result is not counted.
        lighting.Update(level.World);
        Assert.Null(lighting.Current);
        Assert.Equal(1, lighting.Bakes);
        Assert.True(lighting.IsBaking);
        var last = WaitForBake(lighting, level.World);
        Assert.Equal(2, lighting.Bakes);
        Assert.True(crate2.IsMerged);
        Assert.Contains(last.Chunks, c => c.Sources.Contains(crate2));

        // A level whose light is cached loads at once, with no worker.
        using var again = Disposable(Build());
        // The rebuilt level has no crates, so it matches the very first bake in this directory.
        // The crate bakes made since then must not have replaced that file.
        var second = StaticLighting.For(again.Engine);
        second.Settings = Fast;
        second.CacheDirectory = _dir.Path;
        second.BakeInBackground = true;
        second.Update(again.World);
        Assert.False(second.IsBaking);
        Assert.True(second.Current!.FromCache);
    }

    /// <summary>Updates as frames would until the worker's bake is drawn (a goal, not a timing: the bound only stops a hung bake).</summary>
    private static BakedLighting WaitForBake(StaticLighting lighting, RenderWorld world)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        // Update has to be called in the loop, since a finished bake becomes Current only there.
        // Checking for null too covers the time before a result has been adopted.
        while ((lighting.IsBaking || lighting.Current is null) && DateTime.UtcNow < limit)
        {
            Thread.Sleep(5);
            lighting.Update(world);
        }
        Assert.False(lighting.IsBaking, "the background bake never finished");
        return lighting.Current!;
    }

    // ----- reading the bake back -----

    private static float LightAt(BakedLighting baked, Vector3 p, Vector3 n, out float ao)
    {
        // Each texel is four bytes: three encoded light channels, then occlusion stored linearly.
        // Rows follow one another, hence y * PageSize + x. The light goes through Decode, while
        // occlusion is only divided by 255.
        var (page, x, y) = TexelAt(baked, p, n);
        var px = baked.Pages[page];
        int o = (y * baked.PageSize + x) * 4;
        ao = px[o + 3] / 255f;
        var rgb = new Vector3(Decode(px[o]), Decode(px[o + 1]), Decode(px[o + 2]));
        return LightMath.Luminance(rgb);
    }

    private static float GroupAt(BakedLighting baked, Vector3 p, Vector3 n)
    {
        var (page, x, y) = TexelAt(baked, p, n);
        // Reads the first channel only, not the luminance, and expects the page to have a group
        // page; call it only where a switched light was baked.
        return Decode(baked.GroupPages[page]![(y * baked.PageSize + x) * 4]);
    }

    /// <summary>
    /// Light is stored as a square root, which gives dark values finer steps, so decoding squares
    /// it. A byte of 128 gives 0.502 squared, about 0.252, times LightScale.
    /// </summary>
    private static float Decode(byte b) => MathF.Pow(b / 255f, 2f) * BakedLighting.LightScale;

    /// <summary>
    /// Searches all merged triangles for the first one that faces along n and contains p, then
    /// turns the point into a texel through the lightmap coordinates. It throws if nothing matches,
    /// so a mistyped point fails loudly and does not read as dark.
    /// </summary>
    private static (int Page, int X, int Y) TexelAt(BakedLighting baked, Vector3 p, Vector3 n)
    {
        foreach (var c in baked.Chunks)
        {
            var m = c.Mesh;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
                // Looking at one corner's normal is enough for boxes, whose faces are flat. The
                // next check drops parallel faces more than 1 cm from the point, such as the
                // ceiling's top above a floor point.
                if (Vector3.Dot(m.Normals[i0], n) < 0.99f) continue;
                var a = m.Positions[i0]; var b = m.Positions[i1]; var cc = m.Positions[i2];
                if (MathF.Abs(Vector3.Dot(p - a, n)) > 0.01f) continue;
                if (!Barycentric(p, a, b, cc, out float u, out float v)) continue;
                // u and v are the weights of the second and third corner, and the first gets what
                // remains. The casts then cut down to the texel that contains the point.
                var uv = m.LightmapUvs![i0] * (1 - u - v) + m.LightmapUvs[i1] * u + m.LightmapUvs[i2] * v;
                return (c.Page, (int)(uv.X * baked.PageSize), (int)(uv.Y * baked.PageSize));
            }
        }
        throw new InvalidOperationException($"No baked surface at {p}.");
    }

    /// <summary>
    /// Solves p = a + u(b - a) + v(c - a) with dot products. For a (0, 0, 0), b (2, 0, 0), c (0, 0,
    /// 2) and p (0.5, 0, 1), den is 16, u is 4 / 16 = 0.25 and v is 8 / 16 = 0.5, so p is inside. A
    /// triangle without area makes den 0, and the resulting NaN or infinity fails the final
    /// comparison.
    /// </summary>
    private static bool Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float u, out float v)
    {
        var v0 = b - a; var v1 = c - a; var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1), d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        u = (d11 * d20 - d01 * d21) / den;
        v = (d00 * d21 - d01 * d20) / den;
        // The small margin lets a point on the diagonal shared by a face's two triangles match
        // despite rounding.
        return u >= -1e-4f && v >= -1e-4f && u + v <= 1.0001f;
    }

    private static DisposableLevel Disposable(Level level) => new(level);

    /// <summary>
    /// Lets a test write "using" so the engine is disposed even when an assertion fails. The
    /// properties hand out the level's own objects, so changes made through them reach the scene.
    /// </summary>
    private sealed class DisposableLevel(Level level) : IDisposable
    {
        public GameEngine Engine => level.Engine;
        public RenderWorld World => level.World;
        public Light Lamp => level.Lamp;
        public MeshRenderer Wall => level.Wall;
        public RoomGraph Graph => level.Graph;
        public void Dispose() => level.Engine.Dispose();
    }
}
