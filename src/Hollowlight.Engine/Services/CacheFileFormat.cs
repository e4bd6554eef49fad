using System.Numerics;
using System.Runtime.InteropServices;

namespace Hollowlight.Engine.Services;

/// <summary>
/// The pieces the engine's cache files (walkable areas, baked light) are written with: length-prefixed arrays of
/// plain values, read back with a length check against what the file can hold, so a damaged length throws a
/// <see cref="FormatException"/> instead of asking for gigabytes.
/// </summary>
internal static class CacheFileFormat
{
    public static void WriteVec(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    public static Vector3 ReadVec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static void WriteArray<T>(BinaryWriter w, T[] a) where T : unmanaged
    {
        w.Write(a.Length);
        w.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    /// <summary>An array written by <see cref="WriteArray{T}"/>; <paramref name="limit"/> is the most bytes it may take.</summary>
    public static T[] ReadArray<T>(BinaryReader r, long limit) where T : unmanaged
    {
        int n = r.ReadInt32();
        if (n < 0 || (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() > limit) throw new FormatException("Array length out of range.");
        var a = new T[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        return a;
    }
}
