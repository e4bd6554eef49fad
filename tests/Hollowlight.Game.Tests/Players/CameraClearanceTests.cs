using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

/// <summary>The walking eye never ends up inside a thin prop at head height, collider or not.</summary>
[Collection(Registries.Name)]
public sealed class CameraClearanceTests
{
    // A floor and a wall across the way at z = 4; on it a flush note, and a blade sign standing out of it at head height.
    private static void Hall(PlayerWorld w)
    {
        PlayerWorld.Box("Floor", new Vector3(-6f, -1f, -6f), new Vector3(6f, 0f, 6f));
        PlayerWorld.Box("Wall", new Vector3(-6f, 0f, 4f), new Vector3(6f, 3f, 4.3f));
        Plate("Note", new Vector3(-2f, 1.6f, 4f - 0.012f), Quaternion.Identity, new Vector3(0.5f, 0.7f, 1f));
        // The blade: 0.8 m out from the wall, 0.03 m thick, its face along the player's path at x = 0.
        Plate("Blade", new Vector3(0f, 1.6f, 3.6f), Quaternions.Euler(0f, 90f, 0f), new Vector3(0.8f, 0.5f, 1f), thick: 0.03f);
        // A board hanging at head height across the way at x = 3, z = 2.5 (its chains are out of reach).
        Plate("Board", new Vector3(3f, 1.6f, 2.5f), Quaternion.Identity, new Vector3(1f, 0.5f, 1f), thick: 0.04f);
    }

    private static void Plate(string name, Vector3 at, Quaternion rotation, Vector3 scale, float thick = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale with { Z = thick > 0f ? thick : scale.Z };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = thick > 0f ? Mesh.CreateCube() : Mesh.CreateQuad();
    }

    private static float Gap(Vector3 eye, MeshRenderer plate)
    {
        var b = plate.WorldBounds;
        var d = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    [Theory]
    [InlineData("Blade", 0f)]    // straight at the blade's edge
    [InlineData("Blade", 0.1f)]  // along its face, a hand's breadth beside it
    [InlineData("Board", 3f)]    // head on into a hanging board
    public void Walking_into_a_thin_prop_keeps_the_eye_out_of_it(string prop, float x)
    {
        using var w = new PlayerWorld(Hall);
        var blade = EngineObject.FindObjectsOfType<MeshRenderer>().Single(r => r.Name == prop);
        float yaw = 0f;
        w.Player.PlayerTeleport(new Vector3(x, 0f, 1f), Quaternions.Euler(0f, yaw, 0f));
        w.Tick(2);
        w.Key(Key.W, true);
        float closest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            w.Tick();
            closest = MathF.Min(closest, Gap(w.Rig.Eye.Transform.Position, blade));
        }
        Assert.True(closest > 0.15f, $"The eye came within {closest:0.000} m of the blade sign (at {w.Rig.Eye.Transform.Position}).");
    }

    [Fact]
    public void A_note_flush_on_a_wall_changes_nothing_the_wall_itself_stops_the_body()
    {
        using var w = new PlayerWorld(Hall);
        w.Player.PlayerTeleport(new Vector3(-2f, 0f, 2f), Quaternion.Identity);
        w.Tick(2);
        w.Key(Key.W, true);
        var clearance = w.Player.GetComponent<CameraClearance>()!;
        bool pushed = false;
        for (int i = 0; i < 120; i++) { w.Tick(); pushed |= clearance.LastPush != Vector3.Zero; }
        Assert.False(pushed);
        Assert.InRange(w.Rig.Eye.Transform.Position.Z, 3.6f, 3.7f);
    }
}
