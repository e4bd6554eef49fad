using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.Checks;

/// <summary>
/// Every item look laid out on a dark table under one work lamp, the middle one highlighted the way the crosshair
/// shows its target: for judging the looks by eye and keeping the factory booting in the smoke run.
/// </summary>
public static class ItemsCheckScene
{
    public const string Name = "ItemsCheck";

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.05f, 0.055f, 0.07f);

        var table = new GameObject("Table").AddComponent<MeshRenderer>();
        table.Mesh = new MeshBuilder().AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(1.6f, 0.04f, 0.7f)).ToMesh("check table");
        table.Material = new Material("table") { BaseColor = Rgba.FromHex("#3a4048"), Roughness = 0.85f };

        var looks = Enum.GetValues<ItemLook>();
        Item? middle = null;
        for (int i = 0; i < looks.Length; i++)
        {
            float x = -0.64f + 0.32f * (i % 5);
            float z = i < 5 ? 0.15f : -0.15f;
            var item = ItemVisuals.Create<Item>(looks[i].ToString(), looks[i], new Vector3(x, 0.06f, z));
            if (i == 2) middle = item;
        }
        middle?.SetHighlighted(true);

        var lampGo = new GameObject("Lamp");
        lampGo.Transform.Position = new Vector3(0.3f, 1.4f, 0.4f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Color = Rgba.FromHex("#ffc27a");
        lamp.Intensity = 2.2f;
        lamp.Range = 4f;

        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 0.75f, -0.85f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 0.02f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.05f;
        cam.FarClip = 10f;
    }
}
