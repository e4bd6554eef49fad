using System.Runtime.InteropServices;

namespace Hollowlight.Engine.Raylib;

/// <summary>The few OpenGL 1.x entry points rlgl does not expose. They are exported by libGL itself, so no loader is needed.</summary>
internal static partial class Gl
{
    public const uint DepthBufferBit = 0x0100;
    public const uint Cw = 0x0900;
    public const uint Ccw = 0x0901;
    public const uint Less = 0x0201;
    public const uint Lequal = 0x0203;

    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, LinearMipmapNearest = 0x2701;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, Repeat = 0x2901;

    [LibraryImport("libGL.so.1", EntryPoint = "glGenSamplers")]
    public static unsafe partial void GenSamplers(int n, uint* samplers);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteSamplers")]
    public static unsafe partial void DeleteSamplers(int n, uint* samplers);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindSampler")]
    public static partial void BindSampler(uint unit, uint sampler);

    [LibraryImport("libGL.so.1", EntryPoint = "glSamplerParameteri")]
    public static partial void SamplerParameteri(uint sampler, uint pname, int param);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFrontFace")]
    public static partial void FrontFace(uint mode);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    public static partial void DepthFunc(uint func);

    [LibraryImport("libGL.so.1", EntryPoint = "glColorMask")]
    public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);
}
