/*
 * Assembles the drone's model from scaled cubes and cylinders. GameplayScene.Complete calls Build
 * after making the player rig, and Build passes each part to Piece to hang under one body object.
 * The light hangs from the drone itself, so moving the body does not carry it along. Build does
 * not look for an earlier body, so a second call on one drone would add another.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.Kit;

/// <summary>The drone's visible body ("Body", the path its animator moves) with its hull, rotors and lamp.</summary>
public static class DroneBody
{
    // Never changed at run time, so every scene may share them.
    private static readonly Material s_hull = new("Drone") { BaseColor = Rgba.FromHex("#2a2f35"), Roughness = 0.35f };
    private static readonly Material s_lamp = new("Drone lamp") { BaseColor = Rgba.FromHex("#c8f4ff"), Emission = Rgba.FromHex("#a0e8ff"), Unlit = true };
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(16);

    public static void Build(Transform drone)
    {
        var parts = new GameObject(PlayerRig.DroneBodyPath, drone);
        Piece(parts.Transform, "Hull", s_cube, s_hull, Vector3.Zero, new Vector3(0.26f, 0.08f, 0.26f));
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks x and its half picks z: 0 to 3 give (-0.2, -0.2), (0.2, -0.2),
            // (-0.2, 0.2), (0.2, 0.2), one rotor per corner.
            float x = i % 2 == 0 ? -0.2f : 0.2f, z = i < 2 ? -0.2f : 0.2f;
            Piece(parts.Transform, "Rotor " + i, s_cylinder, s_hull, new Vector3(x, 0.05f, z), new Vector3(0.16f, 0.01f, 0.16f));
        }
        Piece(parts.Transform, "Lamp", s_cube, s_lamp, new Vector3(0f, -0.02f, 0.14f), new Vector3(0.06f, 0.03f, 0.02f));
        var lampGo = new GameObject("Drone light", drone);
        lampGo.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        var l = lampGo.AddComponent<Light>();
        l.Type = LightType.Point; l.Color = Palette.Interactable; l.Intensity = 0.35f; l.Range = 3f;
    }

    /// <summary>
    /// Position and scale are local to the parent, so the pieces follow the body's animation.
    /// </summary>
    private static void Piece(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        r.CastShadows = false;
    }
}
