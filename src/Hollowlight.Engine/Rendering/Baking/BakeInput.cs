using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>A lamp as the bake sees it: fixed values, linear colour already times intensity.</summary>
internal readonly record struct BakeLight(LightType Type, Vector3 Position, Vector3 Direction, Vector3 Radiance, float Intensity, float Range, float CosOuter, float CosInner, int Group)
{
    public static BakeLight From(Light l)
    {
        bool spot = l.Type == LightType.Spot;
        float half = l.SpotAngle * 0.5f * Quaternions.Deg2Rad;
        float cosOuter = spot ? MathF.Cos(half) : -1f;
        float cosInner = spot ? MathF.Cos(half * EngineMath.Clamp01(l.SpotInnerFraction)) : -1f;
        if (spot && cosInner <= cosOuter) cosInner = cosOuter + 0.001f;
        return new BakeLight(l.Type, l.Transform.Position, l.Transform.Forward, LightMath.Linear(l.Color) * l.Intensity, l.Intensity,
            MathF.Max(l.Range, 0.01f), cosOuter, cosInner, Math.Max(0, l.BakeGroup));
    }

    /// <summary>Whether the lamp's light can reach a box.</summary>
    public bool Reaches(in Bounds b) => Type == LightType.Directional || b.IntersectsSphere(Position, Range);
}

/// <summary>Everything a bake reads, gathered once from the scene.</summary>
internal sealed class BakeInput
{
    public required List<StaticChunk> Chunks { get; init; }
    public required BakeLight[] Lights { get; init; }

    /// <summary>The scene's lights behind <see cref="Lights"/>, index for index (not part of the key).</summary>
    public required Light[] Sources { get; init; }

    public required Vector3[] Albedo { get; init; }
    public RoomGraph? Graph { get; init; }
    public required LightBakeSettings Settings { get; init; }

    /// <summary>Gathers the static chunks and baked lamps of a render world.</summary>
    public static BakeInput Collect(RenderWorld world, LightBakeSettings settings)
    {
        var graph = world.RoomGraph;
        var chunks = StaticMerge.Build(world.Renderers, graph);
        var lights = new List<BakeLight>();
        var sources = new List<Light>();
        var all = world.Lights;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (!l.Baked || l.Intensity <= 0f) continue;
            lights.Add(BakeLight.From(l));
            sources.Add(l);
        }
        // Scene order decides nothing about the result: sort so the key does not depend on it.
        var order = Enumerable.Range(0, lights.Count).OrderBy(i => lights[i].Position.X).ThenBy(i => lights[i].Position.Y)
            .ThenBy(i => lights[i].Position.Z).ThenBy(i => sources[i].Name, StringComparer.Ordinal).ToArray();
        // Group numbers only say which lamps switch together; renumbered in lamp order, they key the cache the same
        // whatever numbers a kit handed out before this level was built.
        var renumber = new Dictionary<int, int>();
        foreach (int i in order)
            if (lights[i].Group != 0 && !renumber.ContainsKey(lights[i].Group)) renumber[lights[i].Group] = renumber.Count + 1;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Group != 0) lights[i] = lights[i] with { Group = renumber[lights[i].Group] };
        var textures = TextureLibrary.For(GameEngine.Current);
        var albedo = new Vector3[chunks.Count];
        var averages = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        for (int i = 0; i < chunks.Count; i++) albedo[i] = AlbedoOf(chunks[i].Material, textures, averages);
        return new BakeInput
        {
            Chunks = chunks,
            Lights = order.Select(i => lights[i]).ToArray(),
            Sources = order.Select(i => sources[i]).ToArray(),
            Albedo = albedo,
            Graph = graph,
            Settings = settings,
        };
    }

    /// <summary>The linear colour a material reflects on average: its colour times its texture's mean.</summary>
    internal static Vector3 AlbedoOf(Material m, TextureLibrary textures, Dictionary<string, Vector3> averages)
    {
        var c = LightMath.Linear(m.BaseColor);
        if (m.TextureKey is { } key && textures.TryGet(key, out var tex))
        {
            if (!averages.TryGetValue(key, out var avg))
            {
                double r = 0, g = 0, b = 0;
                var px = tex.Pixels;
                for (int i = 0; i < px.Length; i += 4)
                {
                    float fr = px[i] / 255f, fg = px[i + 1] / 255f, fb = px[i + 2] / 255f;
                    r += fr * fr; g += fg * fg; b += fb * fb;
                }
                int n = Math.Max(1, px.Length / 4);
                averages[key] = avg = new Vector3((float)(r / n), (float)(g / n), (float)(b / n));
            }
            c *= avg;
        }
        return Vector3.Clamp(c, Vector3.Zero, new Vector3(0.95f));
    }
}

/// <summary>Colour and falloff maths shared by the bake, the probes and the renderer's shaders.</summary>
public static class LightMath
{
    /// <summary>The shaders' gamma 2 curve: sRGB components squared.</summary>
    public static Vector3 Linear(Rgba c) => new(Sq(c.R), Sq(c.G), Sq(c.B));

    private static float Sq(float v) => v <= 0f ? 0f : v * v;

    public static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>Windowed inverse square, exactly as the lit shader has it: physically shaped near the lamp, zero at its range.</summary>
    public static float Attenuation(float d, float range)
    {
        if (d >= range) return 0f;
        float q = d / range;
        float q2 = q * q;
        float w = Math.Clamp(1f - q2 * q2, 0f, 1f);
        return w * w / (1f + d * d * 0.12f);
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
