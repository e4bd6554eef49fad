using System.Numerics;
using Hollowlight.Engine.Rendering;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

// The outline highlight as an inverted hull: after the opaque pass each outlined renderer is drawn once more, back
// faces only, with every vertex pushed away from the mesh's centre by the rim width, in one flat colour. Where the
// model itself covers the shell the depth test hides it, so only a rim around the silhouette shows. Pushing from the
// centre (not along normals) keeps hard-edged boxes watertight at their corners. One extra draw per outlined object
// and no extra full-screen pass, which is what a software rasteriser can afford.
public sealed unsafe partial class ForwardRenderer
{
    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 outlineVP;
        uniform vec3 outlineCenter;
        uniform float outlineWidth;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 c = (matModel * vec4(outlineCenter, 1.0)).xyz;
            vec3 d = wp.xyz - c;
            float len = length(d);
            if (len > 1e-5) wp.xyz += d / len * outlineWidth;
            gl_Position = outlineVP * wp;
        }
        """;

    private const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    private struct OutlineItem
    {
        public GpuMesh Mesh;
        public Matrix4x4 World; // raylib layout (transposed)
        public Vector3 Center;  // mesh space
        public float Width;
        public Vector4 Color;
    }

    private OutlineItem[] _outlines = new OutlineItem[32];
    private int _outlineCount;
    private Shader _outlineShader;
    private Raylib_cs.Material _outlineMaterial;
    private int _outlineVpLoc, _outlineCenterLoc, _outlineWidthLoc, _outlineColorLoc;
    private bool _outlineLoaded;

    /// <summary>Outlined renderers drawn in the last camera pass.</summary>
    public int LastOutlineCount => _outlineCount;

    private void AddOutline(MeshRenderer r, GpuMesh mesh, in Matrix4x4 world)
    {
        if (_outlineCount == _outlines.Length) Array.Resize(ref _outlines, _outlines.Length * 2);
        var c = r.OutlineColor;
        _outlines[_outlineCount++] = new OutlineItem
        {
            Mesh = mesh,
            World = world,
            Center = r.Mesh!.Bounds.Center,
            Width = MathF.Max(0f, r.OutlineWidth),
            Color = new Vector4(c.R, c.G, c.B, c.A),
        };
    }

    private void EnsureOutlineShader()
    {
        if (_outlineLoaded) return;
        _outlineLoaded = true;
        _outlineShader = Raylib_cs.Raylib.LoadShaderFromMemory(OutlineVertex, OutlineFragment);
        _outlineVpLoc = Raylib_cs.Raylib.GetShaderLocation(_outlineShader, "outlineVP");
        _outlineCenterLoc = Raylib_cs.Raylib.GetShaderLocation(_outlineShader, "outlineCenter");
        _outlineWidthLoc = Raylib_cs.Raylib.GetShaderLocation(_outlineShader, "outlineWidth");
        _outlineColorLoc = Raylib_cs.Raylib.GetShaderLocation(_outlineShader, "outlineColor");
        _outlineMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outlineShader;
    }

    private void DrawOutlines()
    {
        if (_outlineCount == 0) return;
        EnsureOutlineShader();
        GlFlushBatch();
        Raylib_cs.Raylib.SetShaderValueMatrix(_outlineShader, _outlineVpLoc, Matrix4x4.Transpose(_view * _proj));
        Rlgl.SetCullFace(0); // keep the back faces: the shell shows only outside the model
        for (int i = 0; i < _outlineCount; i++)
        {
            ref var it = ref _outlines[i];
            Raylib_cs.Raylib.SetShaderValue(_outlineShader, _outlineCenterLoc, it.Center, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(_outlineShader, _outlineWidthLoc, it.Width, ShaderUniformDataType.Float);
            Raylib_cs.Raylib.SetShaderValue(_outlineShader, _outlineColorLoc, it.Color, ShaderUniformDataType.Vec4);
            GlDrawMesh(it.Mesh.Mesh, _outlineMaterial, it.World);
            _drawCalls++;
        }
        Rlgl.SetCullFace(1);
    }

    private void DisposeOutline()
    {
        if (_outlineLoaded) Raylib_cs.Raylib.UnloadShader(_outlineShader);
        _outlineLoaded = false;
    }
}
