using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stardrift.Host.Physics;

/// <summary>Equality to the bit (so -0 differs from 0 and a NaN equals itself), for caches whose result must be
/// exactly what the computation would give.</summary>
internal static class Bitwise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
}
