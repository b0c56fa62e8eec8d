namespace Stardrift.Game.Content;

/// <summary>An 8-bit RGBA vertex colour.</summary>
public readonly record struct MeshColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly MeshColor White = new(255, 255, 255);

    /// <summary>Multiplies the colour channels by <paramref name="factor"/> (alpha kept), clamped to 0..255.</summary>
    public MeshColor Scale(float factor) => new(Channel(R * factor), Channel(G * factor), Channel(B * factor), A);

    public static MeshColor Lerp(MeshColor a, MeshColor b, float t) =>
        new(Channel(a.R + (b.R - a.R) * t), Channel(a.G + (b.G - a.G) * t), Channel(a.B + (b.B - a.B) * t),
            Channel(a.A + (b.A - a.A) * t));

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
