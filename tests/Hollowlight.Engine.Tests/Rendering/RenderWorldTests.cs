/*
 * Checks which renderers, cameras and settings a world reports as scene objects change, and the
 * numbers behind mesh bounds, camera projection and light reach. Tests that need a scene create a
 * GameEngine first, because the objects built afterwards are never handed an engine and still
 * appear in the world fetched by RenderWorld.For(engine). Changes to Enabled, Depth, parent or
 * mesh are read back at once, with no frame in between; the destruction case runs a Tick before it
 * looks. The projection matrix test needs no engine, since CreatePerspective is static.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    /// <summary>
    /// Gives the renderer both a mesh and a material. The object's name matters, since the first
    /// test reads it back through the renderer's Name.
    /// </summary>
    private static MeshRenderer AddRenderer(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateCube();
        r.Material = new Material();
        return r;
    }

    [Fact]
    public void Renderers_join_and_leave_with_enable_deactivation_and_destruction()
    {
        using var engine = new GameEngine();
        var world = RenderWorld.For(engine);
        var parent = new GameObject("Parent");
        var a = AddRenderer("A", parent.Transform);
        var b = AddRenderer("B");
        var c = AddRenderer("C");
        Assert.Equal(3, world.Renderers.Count);

        b.Enabled = false;
        Assert.DoesNotContain(b, world.Renderers);
        // A's own Enabled flag is untouched; deactivating its parent is enough to take it out of
        // the list.
        parent.SetActive(false);
        Assert.DoesNotContain(a, world.Renderers);
        Assert.Equal(new[] { c }, world.Renderers);

        parent.SetActive(true);
        b.Enabled = true;
        // The list is read after a full tick, so this test does not pin down whether a destroyed
        // renderer leaves at once or at the end of the frame.
        EngineObject.Destroy(c.GameObject);
        engine.Tick(1f / 60f);
        // Sorting by name keeps the test independent of the position at which A and B rejoin.
        Assert.Equal(new[] { "A", "B" }, world.Renderers.Select(r => r.Name).OrderBy(n => n));
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_the_mesh()
    {
        using var engine = new GameEngine();
        var r = AddRenderer("Box");
        r.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(5f, r.WorldBounds.Center.X, 4);
        var parent = new GameObject("Mover");
        r.Transform.SetParent(parent.Transform, true);
        // The box sits at (5, 0, 0) under a parent that was at the origin, so raising the parent
        // by 3 must give (5, 3, 0).
        parent.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(new Vector3(5, 3, 0), r.WorldBounds.Center);
        // Replacing the mesh alone must change the bounds. A box 2 units wide gives 1, so Extents
        // holds half sizes.
        r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 2, 2)).ToMesh("big");
        Assert.Equal(1f, r.WorldBounds.Extents.X, 4);
    }

    [Fact]
    public void Cameras_are_ordered_by_depth_and_the_full_screen_one_on_top_is_main()
    {
        using var engine = new GameEngine();
        var world = RenderWorld.For(engine);
        var back = new GameObject("Back").AddComponent<Camera>();
        var inset = new GameObject("Inset").AddComponent<Camera>();
        // Covers 30% of the width and height, so this camera can be topmost by depth and still not
        // be the main one.
        inset.Viewport = new ViewportRect(0.7f, 0.7f, 0.3f, 0.3f);
        inset.Depth = 5;
        var main = new GameObject("Main").AddComponent<Camera>();
        main.Depth = 2;
        Assert.Equal(new[] { back, main, inset }, world.Cameras);
        Assert.Same(main, world.MainCamera);
        main.Enabled = false;
        Assert.Same(back, world.MainCamera);
        // Moves back from below inset (5) to above it, which shows the order follows later depth
        // changes. The disabled main camera stays out of the list.
        back.Depth = 10;
        Assert.Equal(new[] { inset, back }, world.Cameras);
    }

    [Fact]
    public void Latest_render_settings_win_and_defaults_apply_without_any()
    {
        using var engine = new GameEngine();
        var world = RenderWorld.For(engine);
        Assert.Equal(RenderSettingsData.Default, world.Settings);
        var a = new GameObject("A").AddComponent<RenderSettings>();
        a.FogDensity = 0.1f;
        var b = new GameObject("B").AddComponent<RenderSettings>();
        b.FogDensity = 0.2f;
        Assert.Equal(0.2f, world.Settings.FogDensity);
        // With the later settings disabled, the earlier component, still enabled, takes over again
        // instead of the defaults.
        b.Enabled = false;
        Assert.Equal(0.1f, world.Settings.FogDensity);
    }

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 1, 0)]    // +X is to the right
    [InlineData(-3f, 0f, -1, 0)]
    [InlineData(0f, 3f, 0, -1)]   // +Y is up, and viewports count down
    [InlineData(0f, -3f, 0, 1)]
    public void Camera_projects_left_handed_with_y_down_viewports(float x, float y, int sideX, int sideY)
    {
        using var engine = new GameEngine();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // At distance 10 a 60 degree view reaches 10 * tan(30°) = 5.77 up, so y = 3 lands near 0.5
        // - 3 / 11.55 = 0.24, above the centre.
        var v = cam.WorldToViewport(new Vector3(x, y, 10f), 16f / 9f);
        // Rounding first turns tiny float errors at the centre into an exact 0, for which Sign
        // returns 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(v.X - 0.5f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(v.Y - 0.5f, 3)));
        // Z comes back as the distance in front of the camera, not as a normalized depth.
        Assert.Equal(10f, v.Z, 3);
    }

    /// <summary>
    /// Out-of-range angles are clamped to 1 and 179 degrees, while NaN, which no clamp can order,
    /// becomes 70.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(500f, 179f)]
    [InlineData(float.NaN, 70f)]
    public void Camera_field_of_view_stays_usable(float asked, float kept)
    {
        using var engine = new GameEngine();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = asked;
        Assert.Equal(kept, cam.FieldOfView);
        // Both planes are given unusable values; the setters must still leave 0 < near < far, or
        // the projection would not stay finite.
        cam.NearClip = -1f;
        cam.FarClip = 0f;
        Assert.True(cam.NearClip > 0f && cam.FarClip > cam.NearClip);
        var v = cam.WorldToViewport(new Vector3(0, 0, 5), 1.5f);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_ends_of_opengl_depth()
    {
        var p = Camera.CreatePerspective(70f, 1.5f, 0.1f, 50f);
        // Does the perspective divide by W, which gives the range -1 to 1. The point lies on the
        // view axis, so field of view and aspect do not affect the result.
        float Ndc(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(0.1f), 4);
        Assert.Equal(1f, Ndc(50f), 3);
    }

    [Fact]
    public void Light_reach_uses_range_except_for_directional_lights()
    {
        using var engine = new GameEngine();
        var l = new GameObject("Lamp").AddComponent<Light>();
        l.Range = 2f;
        // The centre at 2.5 lies beyond the range of 2, so the light reaches this box through its
        // size and not its centre.
        var near = new Bounds(new Vector3(2.5f, 0, 0), new Vector3(0.6f));
        var far = new Bounds(new Vector3(5f, 0, 0), new Vector3(0.6f));
        Assert.True(l.Reaches(near));
        Assert.False(l.Reaches(far));
        // The same far box now counts as lit with Range unchanged, as distance plays no part for a
        // directional light.
        l.Type = LightType.Directional;
        Assert.True(l.Reaches(far));
    }
}
