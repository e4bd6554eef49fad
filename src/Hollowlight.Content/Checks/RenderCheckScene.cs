using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Checks;

/// <summary>
/// A plain set for checking the renderer by its pixels: a pale floor seen from straight above, a floating
/// box, and one shadow-casting spot light from the side, so the box's shadow falls on open floor at a known place.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";
    public static readonly Vector3 CameraPosition = new(0f, 12f, 0f);
    public static readonly Vector3 LightPosition = new(-4f, 5f, 0f);
    public static readonly Vector3 BoxCenter = new(0f, 1.5f, 0f);
    public const float CameraFov = 70f;

    /// <summary>Where the box's shadow centre lands on the floor (y = 0).</summary>
    public static Vector3 ShadowCenter
    {
        get
        {
            var d = BoxCenter - LightPosition;
            float t = -LightPosition.Y / d.Y;
            return LightPosition + d * t;
        }
    }

    /// <summary>The frame on which the box turns green and the light blue (to show changes land on the frame they are made).</summary>
    public const int SwitchFrame = 30;

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.03f, 0.03f, 0.03f);
        settings.Fog = FogMode.None;

        var floorMat = new Material("Floor") { BaseColor = new Rgba(0.8f, 0.8f, 0.8f), Roughness = 0.9f };
        var boxMat = new Material("Box") { BaseColor = new Rgba(0.6f, 0.2f, 0.2f), Roughness = 0.6f };
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = new MeshBuilder().AddBox(new Vector3(0, -0.1f, 0), new Vector3(30f, 0.2f, 30f)).ToMesh("Floor");
        floor.Material = floorMat;
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = Mesh.CreateCube();
        box.Material = boxMat;
        box.Transform.Position = BoxCenter;

        var lightGo = new GameObject("Spot");
        lightGo.Transform.Position = LightPosition;
        lightGo.Transform.LookAt(new Vector3(2f, 0f, 0f));
        var light = lightGo.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 80f;
        light.Range = 25f;
        light.Intensity = 4f;
        light.Shadows = true;

        var sw = new GameObject("Switch").AddComponent<RenderCheckSwitch>();
        sw.Box = boxMat;
        sw.Light = light;

        var camGo = new GameObject("Camera");
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.Rotation = Quaternions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CameraFov;
        cam.FarClip = 40f;
    }
}

/// <summary>On <see cref="RenderCheckScene.SwitchFrame"/> recolours the box and the light, in Update.</summary>
public sealed class RenderCheckSwitch : Behaviour
{
    public Material? Box;
    public Light? Light;

    protected override void Update()
    {
        if (GameEngine.Current.Time.FrameCount != RenderCheckScene.SwitchFrame) return;
        if (Box is not null) { Box.BaseColor = new Rgba(0.1f, 0.9f, 0.2f); Box.Emission = new Rgba(0f, 0.3f, 0f); }
        if (Light is not null) Light.Color = new Rgba(0.2f, 0.4f, 1f);
    }
}
