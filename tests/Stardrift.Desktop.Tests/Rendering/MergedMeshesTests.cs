using System.Numerics;
using Raylib_cs;
using Stardrift.Desktop.Rendering;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Tests.Rendering;

/// <summary>What the merged buffer holds before it is drawn: needs no window, since its GPU side is made only at the
/// first draw.</summary>
public class MergedMeshesTests
{
    /// <summary>One triangle in the x-z plane, facing up (+y), with one colour per corner.</summary>
    private static MeshData Tile(bool twoSided, bool coloured) => new(
        "tile",
        [0f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f],
        [0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f],
        coloured ? [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120] : null)
    { TwoSided = twoSided };

    private static Vector3 At(ReadOnlySpan<float> packed, int vertex) =>
        new(packed[vertex * 3], packed[vertex * 3 + 1], packed[vertex * 3 + 2]);

    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "where it was made", Matrix4x4.Identity },
        { "moved and turned", Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateRotationZ(-1.1f) * Matrix4x4.CreateTranslation(3f, -2f, 5f) },
        { "turned, then stretched unevenly", Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(4f, 0.5f, 1f) * Matrix4x4.CreateTranslation(1f, 0f, -7f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateRotationY(0.3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Vertices_land_where_the_matrix_puts_them_with_normals_square_to_the_faces_and_outwards(string placement, Matrix4x4 world)
    {
        var tile = Tile(twoSided: false, coloured: false);
        var merged = new MergedMeshes(default(Material));

        merged.Add(tile, world, Vector3.One, Vector3.Zero, 1f);

        Assert.Equal(3, merged.Count);
        for (int v = 0; v < 3; v++)
            Assert.True(Vector3.Distance(Vector3.Transform(At(tile.Vertices, v), world), At(merged.Positions, v)) < 1e-5f, placement);
        var a = At(merged.Positions, 0);
        var b = At(merged.Positions, 1);
        var c = At(merged.Positions, 2);
        // The point a little above the tile, placed by the same matrix, says which side is out.
        var outwards = Vector3.Transform(At(tile.Vertices, 0) + new Vector3(0f, 1f, 0f), world) - a;
        for (int v = 0; v < 3; v++)
        {
            var n = Vector3.Normalize(At(merged.Normals, v));
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(b - a))) < 1e-5f, $"{placement}: normal along an edge");
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(c - a))) < 1e-5f, $"{placement}: normal along an edge");
            Assert.True(Vector3.Dot(n, outwards) > 0f, $"{placement}: normal points inwards");
        }
    }

    [Fact]
    public void A_two_sided_mesh_comes_twice_the_second_time_wound_the_other_way_with_the_same_normals()
    {
        var tile = Tile(twoSided: true, coloured: true);
        var merged = new MergedMeshes(default(Material));

        merged.Add(tile, Matrix4x4.CreateTranslation(2f, 0f, 0f), Vector3.One, Vector3.Zero, 1f);

        Assert.Equal(6, merged.Count);
        Vector3 Facing(int first) => Vector3.Cross(At(merged.Positions, first + 1) - At(merged.Positions, first), At(merged.Positions, first + 2) - At(merged.Positions, first));
        Assert.True(Vector3.Dot(Facing(0), Facing(3)) < 0f, "the copy faces the other way");
        Assert.Equal(At(merged.Positions, 0), At(merged.Positions, 3));
        // Each corner keeps its own normal and colour in the copy.
        Assert.Equal(At(merged.Positions, 1), At(merged.Positions, 5));
        Assert.Equal(At(merged.Positions, 2), At(merged.Positions, 4));
        Assert.Equal(merged.Colors.Slice(4, 4).ToArray(), merged.Colors.Slice(20, 4).ToArray());
        for (int v = 3; v < 6; v++) Assert.Equal(At(merged.Normals, 0), At(merged.Normals, v));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_vertex_carries_its_objects_tint_opacity_and_its_own_colour_or_white(bool coloured)
    {
        var merged = new MergedMeshes(default(Material));
        var tint = new Vector3(0.45f, 0.75f, 1f);

        merged.Add(Tile(twoSided: false, coloured), Matrix4x4.Identity, tint, new Vector3(0.2f, 0.45f, 0.9f), 0.35f);
        merged.Add(Tile(twoSided: false, coloured), Matrix4x4.Identity, Vector3.One, Vector3.Zero, 0.8f);

        byte[] expected = coloured ? [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120] : [.. Enumerable.Repeat((byte)255, 12)];
        Assert.Equal(expected, merged.Colors[..12].ToArray());
        Assert.Equal(expected, merged.Colors[12..].ToArray());
        // In the order added: the second object's vertices follow the first's.
        for (int v = 0; v < 3; v++) Assert.Equal([tint.X, tint.Y, tint.Z, 0.35f], merged.Surfaces.Slice(v * 4, 4).ToArray());
        for (int v = 3; v < 6; v++) Assert.Equal([1f, 1f, 1f, 0.8f], merged.Surfaces.Slice(v * 4, 4).ToArray());
    }
}
