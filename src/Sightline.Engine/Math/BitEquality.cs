using System.Numerics;
using System.Runtime.InteropServices;

namespace Sightline.Engine;

/// <summary>
/// Bit-for-bit equality of plain values, for results kept while their inputs stand: a kept result
/// is exactly what the same inputs would compute only when the inputs' bits are the same (== takes
/// −0 for 0 and never takes a NaN for itself).
/// </summary>
public static class BitEquality
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>Any other value without padding between its fields (matrices, vertices), compared byte for byte.</summary>
    public static bool SameBytes<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
