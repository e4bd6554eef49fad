using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Hollowlight.Engine.Raylib;

/// <summary>A compiled lit shader with its uniform locations looked up once (strings never cross per frame).</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public RlMaterial Material;
    public readonly int MaxLights;
    private readonly int _groupTint, _groupCount, _probeCube;
    private readonly int _lightVP, _baseColor, _emission, _surface, _tiling, _viewPos, _ambient, _dirDirection, _dirColor,
        _lightCount, _lightPosRange, _lightColorType, _lightDirCos, _lightExtra, _shadowParams, _fogParams, _fogColor, _exposure, _shadowMap;
    public readonly Vector4[] PosRange, ColorType, DirCos, Extra;

    public LitProgram(string vertex, string fragment, int maxLights, bool instanced, string variant = "")
    {
        MaxLights = maxLights;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string source = fragment.Replace("__MAX_LIGHTS__", maxLights.ToString(inv))
            .Replace("__DEFINES__", variant.Length == 0 ? "" : "#define " + variant)
            .Replace("__LIGHT_SCALE__", Hollowlight.Engine.Rendering.Baking.BakedLighting.LightScale.ToString("0.0###", inv));
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, source);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile on this OpenGL driver.");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _lightVP = Loc("lightVP"); _baseColor = Loc("baseColor"); _emission = Loc("emission"); _surface = Loc("surface");
        _tiling = Loc("tiling"); _viewPos = Loc("viewPos"); _ambient = Loc("ambient"); _dirDirection = Loc("dirDirection");
        _dirColor = Loc("dirColor"); _lightCount = Loc("lightCount"); _lightPosRange = Loc("lightPosRange");
        _lightColorType = Loc("lightColorType"); _lightDirCos = Loc("lightDirCos"); _lightExtra = Loc("lightExtra");
        _shadowParams = Loc("shadowParams"); _fogParams = Loc("fogParams"); _fogColor = Loc("fogColor"); _exposure = Loc("exposure");
        _shadowMap = Loc("shadowMap");
        _groupTint = Loc("groupTint"); _groupCount = Loc("groupCount"); _probeCube = Loc("probeCube");
        PosRange = new Vector4[maxLights]; ColorType = new Vector4[maxLights]; DirCos = new Vector4[maxLights]; Extra = new Vector4[maxLights];
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(in FrameUniforms f)
    {
        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, _lightVP, f.LightViewProjection);
        Raylib_cs.Raylib.SetShaderValue(Shader, _viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _dirDirection, f.DirectionalDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _dirColor, f.DirectionalColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _shadowParams, f.ShadowParams, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogParams, f.FogParams, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _exposure, f.Exposure, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, _shadowMap, 10, ShaderUniformDataType.Int);
    }

    public void SetSurface(Vector4 baseColor, Vector3 emission, Vector4 surface, Vector2 tiling)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _baseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _surface, surface, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Vec2);
    }

    /// <summary>Switched groups' colours per channel for the next lightmapped draw (<see cref="SetGroups"/> uploads them).</summary>
    public readonly Vector3[] GroupTints = new Vector3[4];

    /// <summary>The ambient cube for the next probe-lit draw (<see cref="SetProbe"/> uploads it).</summary>
    public readonly Vector3[] ProbeCube = new Vector3[6];

    /// <summary>Uploads <see cref="GroupTints"/>; a count of 0 skips the group layer.</summary>
    public void SetGroups(int count)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _groupCount, count, ShaderUniformDataType.Int);
        if (count > 0) Raylib_cs.Raylib.SetShaderValueV(Shader, _groupTint, GroupTints.AsSpan(), ShaderUniformDataType.Vec3, 4);
    }

    public void SetProbe() => Raylib_cs.Raylib.SetShaderValueV(Shader, _probeCube, ProbeCube.AsSpan(), ShaderUniformDataType.Vec3, 6);

    /// <summary>Uploads the first <paramref name="count"/> entries of the light arrays.</summary>
    public void SetLights(int count)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPosRange, PosRange.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColorType, ColorType.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightDirCos, DirCos.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightExtra, Extra.AsSpan(), ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}

/// <summary>Uniforms that are the same for every draw of a frame.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 LightViewProjection;
    public Vector3 ViewPosition, Ambient, DirectionalDirection, DirectionalColor, FogColor;
    public Vector4 ShadowParams, FogParams;
    public float Exposure;
}
