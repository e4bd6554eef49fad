/*
 * Binds a handful of native OpenGL functions, with the constants some of them take, straight to
 * the system's libGL. Nothing is cached here: each call changes state in the context current on
 * the calling thread, so one must exist first.
 */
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

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFrontFace")]
    public static partial void FrontFace(uint mode);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    public static partial void DepthFunc(uint func);

    /// <summary>
    /// GLboolean is one byte, so each bool is marshalled as U1 rather than as a four-byte Win32
    /// BOOL.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glColorMask")]
    public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenSamplers")]
    public static unsafe partial void GenSamplers(int n, uint* samplers);

    /// <summary>
    /// The unit is a plain index from 0, not a GL_TEXTURE0 value; sampler 0 gives the unit back to
    /// the texture's own filter and wrap settings.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glBindSampler")]
    public static partial void BindSampler(uint unit, uint sampler);

    [LibraryImport("libGL.so.1", EntryPoint = "glSamplerParameteri")]
    public static partial void SamplerParameteri(uint sampler, uint pname, int param);
}
