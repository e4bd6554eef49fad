/*
 * Checks that baked navigation meshes are stored on disk and reused only when geometry and
 * settings match. Tests call GetOrBuild repeatedly on one directory and read the out flag, which
 * tells whether the mesh came from a file. xUnit creates a new instance for each test case, so a
 * case has its own directory and begins with an empty cache.
 */
using System.Numerics;
using Hollowlight.Engine.Navigation;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Navigation;

public sealed class NavMeshCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowlight-nav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory may not exist if a test failed before anything was written.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Second_bake_of_the_same_inputs_loads_and_answers_the_same()
    {
        var log = new CapturingLoggerFactory();
        var sources = NavFixtures.TwoStorey(NavFixtures.Climb.BoxStairs);
        var baked = NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, log.CreateLogger("t"), out bool first);
        var loaded = NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, log.CreateLogger("t"), out bool second);
        Assert.False(first);
        Assert.True(second);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(baked.SpanCount, loaded.SpanCount);
        Assert.Equal(baked.RectCount, loaded.RectCount);
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        // Equal counts alone could hide differences, so both meshes also answer the same query
        // between the two floors, and the corners must match exactly.
        Assert.True(baked.CalculatePath(new Vector3(5, 0, 5), new Vector3(5, 3, 16), a));
        Assert.True(loaded.CalculatePath(new Vector3(5, 0, 5), new Vector3(5, 3, 16), b));
        Assert.Equal(a.Corners.ToArray(), b.Corners.ToArray());
    }

    [Fact]
    public void Changed_geometry_or_settings_bake_again()
    {
        var sources = NavFixtures.WallRoom();
        NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, null, out _);
        NavMeshCache.GetOrBuild(sources, NavFixtures.Settings with { AgentRadius = 0.6f }, _dir, null, out bool fromCache);
        Assert.False(fromCache);
        sources.AddBox(new Vector3(2, 0, 2), new Vector3(3, 2, 3));
        // The settings are those of the first bake again, so this miss can only come from the
        // added box.
        NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, null, out fromCache);
        Assert.False(fromCache);
        Assert.NotEqual(NavMeshCache.ComputeKey(NavFixtures.WallRoom(), NavFixtures.Settings), NavMeshCache.ComputeKey(sources, NavFixtures.Settings));
    }

    [Theory]
    [InlineData(0)]     // empty file
    [InlineData(40)]    // cut inside the header
    [InlineData(-1)]    // bytes flipped in the middle of the arrays
    [InlineData(-2)]    // one bit flipped in the last float
    public void Damaged_file_is_logged_and_baked_again(int keep)
    {
        var log = new CapturingLoggerFactory();
        var sources = NavFixtures.WallRoom();
        NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, null, out _);
        // Single also asserts that one bake leaves exactly one matching file.
        var file = Directory.GetFiles(_dir, "navmesh-*.bin").Single();
        var bytes = File.ReadAllBytes(file);
        // Zero or more is the number of bytes kept. The negative cases leave the length unchanged,
        // so the damage has to be noticed in the content. The case -1 needs a file of at least 128
        // bytes to stay within the array.
        if (keep >= 0) bytes = bytes[..keep];
        else if (keep == -1) for (int i = bytes.Length / 2; i < bytes.Length / 2 + 64; i++) bytes[i] = 0xFF;
        else bytes[^2] ^= 0x10;
        File.WriteAllBytes(file, bytes);

        // Only this call gets the capturing logger, so the single error belongs to reading the
        // damaged file.
        var mesh = NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, log.CreateLogger("t"), out bool fromCache);
        Assert.False(fromCache);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 5), 1f, out _));
        NavMeshCache.GetOrBuild(sources, NavFixtures.Settings, _dir, null, out fromCache);
        Assert.True(fromCache); // rewritten
    }
}
