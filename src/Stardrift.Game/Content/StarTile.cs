using Stardrift.Host.Rendering;

namespace Stardrift.Game.Content;

/// <summary>One tile of the star field: many tiny star quads facing the camera, in one mesh so that a tile is one draw.</summary>
public static class StarTile
{
    public static MeshData Build(string name, int seed, int stars, float width, float length, float minSize, float maxSize, float depth)
    {
        var rng = new ContentRandom((uint)seed);
        var v = new float[stars * 18];
        var n = new float[stars * 18];
        var c = new byte[stars * 24];
        for (int s = 0; s < stars; s++)
        {
            float x = rng.Range(-width / 2, width / 2);
            float z = rng.Range(-length / 2, length / 2);
            float h = rng.Range(minSize, maxSize) / 2;
            // A small diamond: two triangles, wound so that they face +y.
            Span<float> quad = [x - h, depth, z, x, depth, z + h, x + h, depth, z, x + h, depth, z, x, depth, z - h, x - h, depth, z];
            quad.CopyTo(v.AsSpan(s * 18));
            float warm = rng.Range(0f, 1f);
            byte r = (byte)(200 + 55 * warm), g = (byte)(210 + 30 * warm), b = (byte)(255 - 40 * warm);
            byte a = (byte)rng.Range(140f, 255f);
            for (int k = 0; k < 6; k++)
            {
                n[s * 18 + k * 3 + 1] = 1f;
                c[s * 24 + k * 4] = r;
                c[s * 24 + k * 4 + 1] = g;
                c[s * 24 + k * 4 + 2] = b;
                c[s * 24 + k * 4 + 3] = a;
            }
        }
        return new MeshData(name, v, n, c);
    }
}
