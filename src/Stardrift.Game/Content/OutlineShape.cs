using Stardrift.Host.Maths;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Content;

/// <summary>A flat polygon outline on the x-z plane, facing up: the shapes that tell hazards and pick-ups apart.</summary>
public static class OutlineShape
{
    /// <summary>A ring of <paramref name="sides"/> straight edges, <paramref name="radius"/> to its corners and
    /// <paramref name="thickness"/> wide, its first corner at <paramref name="turnDegrees"/> from +z.</summary>
    public static MeshData Build(string name, int sides, float radius, float thickness, float turnDegrees)
    {
        var v = new float[sides * 18];
        var n = new float[sides * 18];
        float inner = radius - thickness;
        for (int i = 0; i < sides; i++)
        {
            float a0 = (turnDegrees + 360f * i / sides) * MathF.PI / 180f;
            float a1 = (turnDegrees + 360f * (i + 1) / sides) * MathF.PI / 180f;
            float ox0 = PortableMath.Sin(a0) * radius, oz0 = PortableMath.Cos(a0) * radius;
            float ox1 = PortableMath.Sin(a1) * radius, oz1 = PortableMath.Cos(a1) * radius;
            float ix0 = PortableMath.Sin(a0) * inner, iz0 = PortableMath.Cos(a0) * inner;
            float ix1 = PortableMath.Sin(a1) * inner, iz1 = PortableMath.Cos(a1) * inner;
            // Two triangles per edge, wound to face +y.
            Span<float> quad = [ox0, 0f, oz0, ix0, 0f, iz0, ox1, 0f, oz1, ox1, 0f, oz1, ix0, 0f, iz0, ix1, 0f, iz1];
            quad.CopyTo(v.AsSpan(i * 18));
            for (int k = 0; k < 6; k++) n[i * 18 + k * 3 + 1] = 1f;
        }
        return new MeshData(name, v, n);
    }
}
