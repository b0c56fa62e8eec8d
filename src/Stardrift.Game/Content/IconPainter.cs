/*
 * Software-renders a mesh from above into RGBA bytes, without a graphics device. Paint allocates a
 * colour and a depth buffer at several times the asked resolution, and the private methods fill
 * them in place. The sky must go in first, because it ignores the depth buffer and would overwrite
 * the mesh. PaintMesh then projects and shades the triangles, FillTriangle settles overlaps by
 * height, and Downsample averages the samples into the final pixels.
 */
using System.Numerics;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Content;

/// <summary>
/// Paints the game's icon: the player's ship mesh seen from above, lit like in play, on a round patch of night sky
/// with a few stars. The same pixels serve as the window's icon and, written out by the icon tool, as the desktop
/// entry's and the archives' icons, so the icon always matches the ship the game draws.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Samples per output pixel along each axis: a 64-pixel icon is painted at 256 × 256 and each
    /// pixel averages 16 samples.
    /// </summary>
    private const int Supersample = 4;
    /// <summary>
    /// Points from the surface towards the light, so its dot product with a normal is largest on
    /// faces turned to it.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.45f));

    /// <summary>Paints a <paramref name="size"/> × <paramref name="size"/> icon of the player's ship as RGBA bytes
    /// (straight alpha, rows top to bottom).</summary>
    public static byte[] PaintShip(int size) => Paint(new Meshes().PlayerShip, size);

    /// <summary>Paints <paramref name="mesh"/> seen from above (+x right, +z up), nose up, filling about four fifths
    /// of a <paramref name="size"/>-pixel square, as RGBA bytes.</summary>
    public static byte[] Paint(MeshData mesh, int size)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        int big = size * Supersample;
        // Starts as all zeros, and alpha 0 marks samples outside the disc until something is
        // painted there.
        var colour = new Vector4[big * big];
        var depth = new float[big * big];
        // Lets the first triangle to reach a sample win at any height, negative ones included.
        Array.Fill(depth, float.NegativeInfinity);
        PaintSky(colour, big);
        PaintMesh(mesh, colour, depth, big);
        return Downsample(colour, big, size);
    }

    private static void PaintSky(Vector4[] colour, int big)
    {
        float centre = (big - 1) / 2f;
        float radius = big * 0.48f;
        var inner = new Vector3(0.09f, 0.13f, 0.30f);
        var outer = new Vector3(0.02f, 0.03f, 0.09f);
        // The fixed seed and positions scaled by the image width keep the star layout alike at
        // every size.
        var random = new ContentRandom(7);
        for (int y = 0; y < big; y++)
        {
            for (int x = 0; x < big; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / radius;
                if (d > 1f) continue;
                var sky = Vector3.Lerp(inner, outer, d * d);
                colour[y * big + x] = new Vector4(sky, 1f);
            }
        }
        // A ring that reads as an edge on light and dark desktops alike.
        for (int y = 0; y < big; y++)
        {
            for (int x = 0; x < big; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / radius;
                if (d is > 0.955f and <= 1f) colour[y * big + x] = new Vector4(0.35f, 0.55f, 0.95f, 1f);
            }
        }
        // Stars grow with the image: 10 samples wide at big = 1024, and at least one where the
        // integer division gives 0.
        int dot = Math.Max(1, big / 96);
        for (int i = 0; i < 18; i++)
        {
            int sx = (int)(random.NextFloat() * big);
            int sy = (int)(random.NextFloat() * big);
            float bright = 0.55f + 0.45f * random.NextFloat();
            // Stars are clipped at the image border, and samples outside the disc stay
            // transparent, so fewer than 18 may show.
            for (int y = sy; y < Math.Min(big, sy + dot); y++)
                for (int x = sx; x < Math.Min(big, sx + dot); x++)
                    if (colour[y * big + x].W > 0f) colour[y * big + x] = new Vector4(bright, bright, bright * 1.05f, 1f);
        }
    }

    private static void PaintMesh(MeshData mesh, Vector4[] colour, float[] depth, int big)
    {
        Vector3 min = mesh.BoundsMin, max = mesh.BoundsMax;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        // A mesh with no extent in x or z would divide by zero below; only the sky is left then.
        if (extent <= 0f) return;
        float scale = big * 0.8f / extent;
        float cx = (min.X + max.X) / 2f, cz = (min.Z + max.Z) / 2f;
        float[] v = mesh.Vertices, n = mesh.Normals;
        byte[]? c = mesh.Colors;
        Span<Vector2> p = stackalloc Vector2[3];
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = t * 9;
            float height = 0f;
            var normal = Vector3.Zero;
            var tint = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                int i = i0 + k * 3;
                // Image rows run downwards, so z is subtracted to put the nose at the top.
                p[k] = new Vector2(big / 2f + (v[i] - cx) * scale, big / 2f - (v[i + 2] - cz) * scale);
                // The mean height stands for the whole triangle, so overlaps are decided per
                // triangle, not per sample.
                height += v[i + 1] / 3f;
                normal += new Vector3(n[i], n[i + 1], n[i + 2]);
                // Colours take four bytes per vertex against three floats for positions: corner 1
                // of triangle 2 is vertex 7, at byte 28 but float 21.
                int ci = (t * 3 + k) * 4;
                tint += c == null ? Vector3.One : new Vector3(c[ci], c[ci + 1], c[ci + 2]) / 255f;
            }
            normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : new Vector3(0f, 1f, 0f);
            if (normal.Y < -0.05f) continue; // faces turned away from a camera above
            // Ranges from 0.38 facing away from the light to 1.10 facing it; the product with the
            // tint is capped at 1 below.
            float lit = 0.38f + 0.72f * MathF.Max(0f, Vector3.Dot(normal, Light));
            var shade = new Vector4(Vector3.Min(Vector3.One, tint / 3f * lit), 1f);
            FillTriangle(p[0], p[1], p[2], height, shade, colour, depth, big);
        }
    }

    private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, float height, Vector4 shade, Vector4[] colour, float[] depth, int big)
    {
        // Twice the signed area. Dividing by it makes the three weights positive inside the
        // triangle for either winding, so projected corners need no sorting.
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, q - a) / area, w1 = Cross(c - b, q - b) / area, w2 = Cross(a - c, q - c) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                int at = y * big + x;
                // At equal heights the later triangle wins.
                if (height < depth[at]) continue;
                depth[at] = height;
                colour[at] = shade;
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static byte[] Downsample(Vector4[] colour, int big, int size)
    {
        var rgba = new byte[size * size * 4];
        const float samples = Supersample * Supersample;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var s = colour[(y * Supersample + sy) * big + x * Supersample + sx];
                        // Weighting by alpha keeps empty black samples from darkening the rim:
                        // with 4 of 16 samples covered, the pixel keeps their full colour and gets
                        // alpha 0.25.
                        sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                }
                float alpha = sum.W / samples;
                var straight = alpha > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                int o = (y * size + x) * 4;
                rgba[o] = ToByte(straight.X);
                rgba[o + 1] = ToByte(straight.Y);
                rgba[o + 2] = ToByte(straight.Z);
                rgba[o + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    /// <summary>
    /// The clamp also catches star blue, which can exceed 1: 1.05 gives 268 and is stored as 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
