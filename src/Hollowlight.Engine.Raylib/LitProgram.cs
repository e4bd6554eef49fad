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
    private readonly int _groupTint, _groupCount, _probeCube, _sceneDepth, _sceneParams;
    private readonly int _lightVP, _baseColor, _emission, _surface, _tiling, _viewPos, _ambient, _dirDirection, _dirColor,
        _lightCount, _lightPosRange, _lightColorType, _lightDirCos, _lightExtra, _shadowParams, _fogParams, _fogColor, _exposure, _shadowMap;
    /// <summary>
    /// Slot i of all four arrays describes one light: position and range, colour and type,
    /// direction and outer cosine, then inner cosine and shadow flag. For a spot (type above 1.5)
    /// the outer cosine must be below the inner one, or smoothstep is undefined.
    /// </summary>
    public readonly Vector4[] PosRange, ColorType, DirCos, Extra;

    public LitProgram(string vertex, string fragment, int maxLights, bool instanced, string variant = "")
    {
        MaxLights = maxLights;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string source = fragment.Replace("__MAX_LIGHTS__", maxLights.ToString(inv))
            .Replace("__FOG_AND_TONE__", ShaderSources.FogAndTone, StringComparison.Ordinal)
            .Replace("__DEFINES__", variant.Length == 0 ? "" : "#define " + variant.Replace(" ", "\n#define ", StringComparison.Ordinal))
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
        _sceneDepth = Loc("sceneDepth"); _sceneParams = Loc("sceneParams");
        PosRange = new Vector4[maxLights]; ColorType = new Vector4[maxLights]; DirCos = new Vector4[maxLights]; Extra = new Vector4[maxLights];
    }

    /// <summary>
    /// Gives -1 for a name the linked program lacks, such as a uniform dropped as unused; raylib
    /// skips writes to -1.
    /// </summary>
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
        // A sampler uniform holds a texture unit, not a texture id, so the shadow map must be
        // bound to unit 10 when drawing.
        Raylib_cs.Raylib.SetShaderValue(Shader, _shadowMap, 10, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The unlit, textured and shadow flags in surface are tested against 0.5, so pass 0 or 1.
    /// Colours must already be linear: the shader squares only texture and vertex colours.
    /// </summary>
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
        // The count must not exceed MaxLights, the length of the arrays here and in the shader.
        // The shader loop stops at it, so stale entries beyond are not read.
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPosRange, PosRange.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColorType, ColorType.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightDirCos, DirCos.AsSpan(), ShaderUniformDataType.Vec4, count);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _lightExtra, Extra.AsSpan(), ShaderUniformDataType.Vec4, count);
    }

    /// <summary>For a program with the scene's depth: its texture slot and (1 / width, 1 / height, near, far).</summary>
    public void SetSceneDepth(int slot, Vector4 parameters)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _sceneDepth, slot, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(Shader, _sceneParams, parameters, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}

/// <summary>Uniforms that are the same for every draw of a frame.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 LightViewProjection;
    /// <summary>
    /// DirectionalDirection must have unit length, as the shader uses it without normalising.
    /// </summary>
    public Vector3 ViewPosition, Ambient, DirectionalDirection, DirectionalColor, FogColor;
    public Vector4 ShadowParams, FogParams;
    public float Exposure;
}

/// <summary>What a baked-path program is compiled with; each is a preprocessor switch of the shader.</summary>
[Flags]
internal enum ShaderFeatures
{
    None = 0,
    Textured = 1,
    Groups = 2,
    FogLinear = 4,
    FogExp2 = 8,
    Directional = 16,
    Shadow = 32,
    SceneDepth = 64,
    Unlit = 128,
}

/// <summary>
/// One shader compiled per set of <see cref="ShaderFeatures"/> a draw needs, on first use. llvmpipe pays for both
/// sides of every branch, so a feature a draw does not use must be absent from its program, not switched off.
/// </summary>
internal sealed class LitProgramVariants : IDisposable
{
    private readonly string _vertex, _fragment, _kind;
    private readonly int _maxLights;
    private readonly bool _instanced;
    private readonly LitProgram?[] _programs = new LitProgram?[256];

    public LitProgramVariants(string vertex, string fragment, int maxLights, bool instanced, string kind)
    {
        _vertex = vertex; _fragment = fragment; _maxLights = maxLights; _instanced = instanced; _kind = kind;
    }

    /// <summary>The program for <paramref name="features"/>, compiled now if it is the first time (its frame uniforms set).</summary>
    public LitProgram Get(ShaderFeatures features, in FrameUniforms frame)
    {
        ref var p = ref _programs[(int)features & 255];
        if (p is null)
        {
            var defines = _kind;
            for (int bit = 1; bit < 256; bit <<= 1)
                if (((int)features & bit) != 0) defines += " " + ((ShaderFeatures)bit).ToString() switch
                {
                    "FogLinear" => "FOG_LINEAR",
                    "FogExp2" => "FOG_EXP2",
                    "SceneDepth" => "SCENE_DEPTH",
                    var name => name.ToUpperInvariant(),
                };
            p = new LitProgram(_vertex, _fragment, _maxLights, _instanced, defines.Trim());
            p.SetFrame(frame);
        }
        return p;
    }

    /// <summary>Sets the frame's uniforms on every program compiled so far.</summary>
    public void SetFrame(in FrameUniforms frame)
    {
        foreach (var p in _programs) p?.SetFrame(frame);
    }

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++) { _programs[i]?.Dispose(); _programs[i] = null; }
    }
}
