/*
 * Checks the generated meshes as raw triangle data: finite, lit on the side they are wound
 * towards, closed where they should be, of the right size, and the same on each build. The fixture
 * builds one Meshes object that the tests share and query by name. Position, Normal and WeldedIds
 * turn the flat arrays into corners and shared corner ids, on which the two Assert helpers work.
 * Further tests feed small hand-made shapes to MeshBuilder and MeshFactory, to cover mirroring,
 * triangulation and the test for closedness.
 */
using System.Numerics;
using Stardrift.Game.Content;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Tests.Content;

/// <summary>
/// Built once by xUnit for the test class, so tests must only read these meshes.
/// </summary>
public sealed class MeshesFixture
{
    public Meshes Meshes { get; } = new();
}

public class MeshesTests : IClassFixture<MeshesFixture>
{
    private readonly Meshes _meshes;

    public MeshesTests(MeshesFixture fixture)
    {
        _meshes = fixture.Meshes;
    }

    public static TheoryData<string> AllNames => new(Meshes.Names);

    /// <summary>Meshes that wrap round their centre, so every face must look away from it.</summary>
    public static TheoryData<string> RoundNames => new(
        "RockSmall0", "RockSmall1", "RockSmall2", "RockSmall3", "RockMedium0", "RockMedium1", "RockMedium2", "RockMedium3",
        "RockBig0", "RockBig1", "RockBig2", "RockBig3", "Gem", "ShieldBubble", "BurstObject", "Star", "Fragment", "Bolt", "EnemyBolt");

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryMeshIsFiniteLitAndWithinItsVertexBudget(string name)
    {
        var mesh = _meshes.Get(name);

        Assert.Equal(name, mesh.Name);
        Assert.True(mesh.VertexCount > 0);
        // Each triangle stores its own three corners, so 240 vertices are 80 triangles and 600 are
        // 200.
        Assert.True(mesh.VertexCount <= (name.StartsWith("Rock", StringComparison.Ordinal) ? 240 : 600),
            $"{name} has {mesh.VertexCount} vertices");
        Assert.NotNull(mesh.Colors);
        AssertLitOnItsWoundSide(mesh);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySolidIsClosedAndWoundOutwards(string name)
    {
        if (name == "Quad") return; // a single sheet, facing up
        AssertClosedAndOutwards(_meshes.Get(name));
    }

    [Fact]
    public void AMirroredPartStaysWoundOutwards()
    {
        // A mirroring matrix reverses the winding of every triangle, so Append has to turn it
        // back. The second matrix also stretches y by four, which tilts slanted faces, so their
        // normals cannot be scaled the way positions are. The first copy is moved 3 along x to
        // keep the two parts apart.
        var part = new MeshBuilder().Extrude(MeshFactory.StarPolygon(5, 1f, 0.4f), 0f, 0.3f, MeshColor.White, MeshColor.White, 1f, 0.7f);
        var mesh = new MeshBuilder()
            .Append(part, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f))
            .Append(part, Matrix4x4.CreateScale(1f, -4f, 1f) * Matrix4x4.CreateRotationY(0.5f))
            .ToMesh("Mirrored");

        AssertLitOnItsWoundSide(mesh);
        AssertClosedAndOutwards(mesh);
    }

    /// <summary>
    /// Expects three consecutive vertices per triangle, with one normal for each vertex.
    /// </summary>
    private static void AssertLitOnItsWoundSide(MeshData mesh)
    {
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v)));
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            // The cross product points to the side from which the corners run counterclockwise. A
            // triangle without area gives a zero vector, and normalizing that gives NaN, which the
            // next check catches.
            var winding = Vector3.Normalize(Vector3.Cross(Position(mesh, t + 1) - Position(mesh, t), Position(mesh, t + 2) - Position(mesh, t)));
            Assert.True(float.IsFinite(winding.X), $"{mesh.Name}: triangle {t / 3} has no area");
            // A flat face (one normal on all three corners) must carry exactly its own normal; a smooth one may lean.
            bool flat = Normal(mesh, t) == Normal(mesh, t + 1) && Normal(mesh, t) == Normal(mesh, t + 2);
            for (int k = 0; k < 3; k++)
            {
                var n = Normal(mesh, t + k);
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // The lit side must be the side the triangle is wound towards, or the renderer culls or darkens it.
                Assert.True(Vector3.Dot(n, winding) > (flat ? 0.999f : 0.5f), $"{mesh.Name}: normal of triangle {t / 3} disagrees with its winding");
            }
        }
    }

    private static void AssertClosedAndOutwards(MeshData mesh)
    {
        // Neighbouring triangles hold separate copies of a corner, so edges can be matched only
        // after equal positions share an id.
        var ids = WeldedIds(mesh);

        // Closed and consistently wound: each edge is walked once each way for every time it is used.
        var edges = new Dictionary<(int, int), int>();
        for (int v = 0; v < ids.Length; v += 3)
            for (int k = 0; k < 3; k++)
            {
                // The edge keeps its direction: corners 0, 1, 2 give 0-1, 1-2 and 2-0, and the
                // neighbour across the first must supply 1-0.
                var edge = (ids[v + k], ids[v + (k + 1) % 3]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        // Equal counts are asked for, not a count of one, so several closed parts may touch along
        // the same edge.
        foreach (var ((a, b), count) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"{mesh.Name}: edge {a}-{b} is open or wound both ways");

        // Each separate closed part encloses a positive volume: wound inside out, it would be negative.
        var parent = Enumerable.Range(0, ids.Max() + 1).ToArray();
        // Finds the representative of a corner's group and shortens the path on the way, so later
        // lookups are quick.
        int Root(int i) => parent[i] == i ? i : parent[i] = Root(parent[i]);
        for (int v = 0; v < ids.Length; v += 3)
        {
            // The three corners of a triangle join one group; parts that share even a single
            // welded corner therefore count as one part.
            parent[Root(ids[v + 1])] = Root(ids[v]);
            parent[Root(ids[v + 2])] = Root(ids[v]);
        }
        var volume = new Dictionary<int, float>();
        for (int v = 0; v < ids.Length; v += 3)
        {
            // Signed volume of the tetrahedron from the origin to this triangle. Faces turned
            // towards the origin subtract, so over a closed part the sum is its true volume
            // wherever it lies.
            float signed = Vector3.Dot(Position(mesh, v), Vector3.Cross(Position(mesh, v + 1), Position(mesh, v + 2))) / 6f;
            int part = Root(ids[v]);
            volume[part] = volume.GetValueOrDefault(part) + signed;
        }
        // Checking part by part matters: a small part inside out would vanish in the total of a
        // large one.
        Assert.All(volume.Values, v => Assert.True(v > 0f, $"{mesh.Name}: a part is inside out (volume {v})"));
    }

    [Theory]
    [MemberData(nameof(RoundNames))]
    public void RoundMeshesFaceAwayFromTheirCentre(string name)
    {
        var mesh = _meshes.Get(name);
        var centre = Vector3.Zero;
        // The centre is the mean of the stored vertices, so a corner used by many triangles weighs
        // more.
        for (int v = 0; v < mesh.VertexCount; v++) centre += Position(mesh, v);
        centre /= mesh.VertexCount;
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            var face = (Position(mesh, t) + Position(mesh, t + 1) + Position(mesh, t + 2)) / 3f;
            Assert.True(Vector3.Dot(Normal(mesh, t), face - centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("RockSmall", 0.5f)]
    [InlineData("RockMedium", 1.0f)]
    [InlineData("RockBig", 1.8f)]
    public void RockVariantsHaveTheirSizeAndDifferFromEachOther(string prefix, float radius)
    {
        var rocks = Enumerable.Range(0, Meshes.RockVariants).Select(i => _meshes.Get(prefix + i)).ToArray();
        foreach (var rock in rocks)
        {
            // Radius may not fall below the nominal size; the upper limit leaves a tenth of a
            // percent for rounding.
            Assert.InRange(rock.Radius, radius, MeshFactory.MaxRockReach * radius * 1.001f);
            float mean = Enumerable.Range(0, rock.VertexCount).Average(v => Position(rock, v).Length());
            Assert.InRange(mean, 0.8f * radius, 1.1f * radius);
        }
        for (int i = 0; i < rocks.Length; i++)
            for (int j = i + 1; j < rocks.Length; j++)
            {
                // Compares coordinates at the same index, and one that differs by more than a
                // tenth of the radius is enough.
                float largest = rocks[i].Vertices.Zip(rocks[j].Vertices, (a, b) => MathF.Abs(a - b)).Max();
                Assert.True(largest > 0.1f * radius, $"{rocks[i].Name} and {rocks[j].Name} look alike");
            }
    }

    [Theory]
    [InlineData("PlayerShip", 1.3f, 1.5f)]
    [InlineData("EnemyShip", 1.1f, 1.3f)]
    [InlineData("Boss1", 4f, 5f)]
    [InlineData("Boss2", 4f, 5f)]
    [InlineData("Boss3", 4f, 5f)]
    [InlineData("Boss4", 4f, 5f)]
    [InlineData("ShieldBubble", 2.3f, 2.4f)]
    [InlineData("Bolt", 0.05f, 0.2f)]
    [InlineData("Gem", 0.4f, 0.8f)]
    [InlineData("PickUpPower", 0.6f, 1f)]
    [InlineData("PickUpShield", 0.6f, 1f)]
    [InlineData("PickUpHealth", 0.6f, 1f)]
    public void WidthFitsThePlayField(string name, float min, float max)
    {
        var mesh = _meshes.Get(name);
        Assert.InRange(mesh.BoundsMax.X - mesh.BoundsMin.X, min, max);
    }

    [Fact]
    public void BoltsAreThinAndLieAlongTheirFlight()
    {
        foreach (var bolt in new[] { _meshes.Bolt, _meshes.EnemyBolt })
        {
            var size = bolt.BoundsMax - bolt.BoundsMin;
            // Z is the direction of flight, so length is measured there and thickness on the other
            // two axes.
            Assert.InRange(size.Z, 0.5f, 0.7f);
            Assert.True(size.X < size.Z / 3f && size.Y < size.Z / 3f);
        }
    }

    [Fact]
    public void BuildingAgainGivesTheSameMeshes()
    {
        // A second, independent build must match exactly, with no tolerance, so unseeded
        // randomness in the generators would fail here.
        var again = new Meshes();
        foreach (string name in Meshes.Names)
        {
            var a = _meshes.Get(name);
            var b = again.Get(name);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.Colors, b.Colors);
        }
        Assert.Equal(Meshes.Names.Count, _meshes.All.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchMesh")]
    [InlineData("rocksmall0")]
    [InlineData("RockSmall4")]
    [InlineData(null)]
    public void UnknownNamesGiveTheFallback(string? name)
    {
        // Names are case-sensitive, and RockSmall4 lies just past the last variant, 3.
        Assert.Same(_meshes.Fallback, _meshes.Get(name));
        Assert.False(_meshes.TryGet(name, out var mesh));
        Assert.Same(_meshes.Fallback, mesh);
        Assert.True(mesh.VertexCount > 0);
    }

    /// <summary>
    /// The outlines run in both directions, the square clockwise and the comb counterclockwise, and
    /// the hook and comb have inward corners that a simple fan of triangles would cut across.
    /// </summary>
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "square, clockwise", new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) } },
        { "star", MeshFactory.StarPolygon(5, 1f, 0.4f) },
        { "cross", MeshFactory.Symmetric(new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, -1), new(1, -1), new(1, -3), new(0, -3)) },
        { "hook", new Vector2[] { new(1.0f, 0.6f), new(1.8f, 0.5f), new(2.3f, 1.2f), new(2.2f, 2.0f), new(1.9f, 2.2f), new(1.95f, 1.4f), new(1.6f, 1.05f), new(1.05f, 1.0f) } },
        { "comb", new Vector2[] { new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3) } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void TriangulationCoversAnOutlineExactlyOnce(string shape, Vector2[] outline)
    {
        var triangles = MeshFactory.Triangulate(outline);

        // A simple outline of n corners splits into n - 2 triangles: the comb's 12 corners give 10
        // triangles, or 30 indices.
        Assert.Equal((outline.Length - 2) * 3, triangles.Length);
        float covered = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = outline[triangles[i]];
            var b = outline[triangles[i + 1]];
            var c = outline[triangles[i + 2]];
            // Twice the triangle's area, positive when counterclockwise, so the result must be
            // counterclockwise even for a clockwise outline.
            float doubled = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(doubled > 0f, $"{shape}: a triangle is flat or turned over");
            covered += doubled;
        }
        // An overlap would raise the sum and a gap lower it. The sum stays doubled, so SignedArea
        // has to be on the doubled scale too: the unit square gives 1 + 1 = 2.
        Assert.Equal(MathF.Abs(MeshFactory.SignedArea(outline)), covered, 3);
    }

    private static Vector3 Position(MeshData mesh, int v) => new(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);

    private static Vector3 Normal(MeshData mesh, int v) => new(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]);

    /// <summary>One id per distinct corner position, so that triangles sharing a corner share its id.</summary>
    private static int[] WeldedIds(MeshData mesh)
    {
        var known = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.VertexCount];
        for (int v = 0; v < ids.Length; v++)
        {
            var p = Position(mesh, v);
            // Rounds to steps of 0.0001, so corners that differ only by float error usually fall
            // together: 0.50001 and 0.5 both become 5000.
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            // The count is read before the entry is added, so ids run 0, 1, 2 without gaps, which
            // lets the caller size its array by the largest id.
            if (!known.TryGetValue(key, out int id)) known[key] = id = known.Count;
            ids[v] = id;
        }
        return ids;
    }

    [Fact]
    public void Only_open_surfaces_are_drawn_from_both_sides_and_every_closed_mesh_faces_outwards()
    {
        var twoSided = Meshes.Names.Where(n => _meshes.Get(n).TwoSided).ToArray();
        System.Console.WriteLine("two-sided: " + string.Join(", ", twoSided));
        Assert.Contains("Quad", twoSided);
        foreach (var name in Meshes.Names.Except(twoSided))
        {
            // Outward winding encloses a positive volume; culling the back faces of an inside-out mesh would hide it.
            var v = _meshes.Get(name).Vertices;
            double volume = 0;
            // Nine floats make one triangle: three corners of x, y and z.
            for (int i = 0; i < v.Length; i += 9)
            {
                var a = new Vector3(v[i], v[i + 1], v[i + 2]);
                var b = new Vector3(v[i + 3], v[i + 4], v[i + 5]);
                var c = new Vector3(v[i + 6], v[i + 7], v[i + 8]);
                // Sums over the whole mesh, in contrast to the check by parts in
                // AssertClosedAndOutwards.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
            Assert.True(volume > 0, $"{name} encloses {volume:F4}: wound inside out");
        }
    }

    [Theory]
    [InlineData("a closed box", true)]
    [InlineData("a flat tile", false)]
    [InlineData("a box with a face missing", false)]
    [InlineData("two boxes through each other", true)]
    public void A_mesh_is_closed_only_when_every_edge_is_run_both_ways(string what, bool closed)
    {
        var builder = new MeshBuilder();
        switch (what)
        {
            case "a closed box": builder.Box(Vector3.Zero, Vector3.One, MeshColor.White); break;
            case "a flat tile": builder.Quad(Vector3.Zero, 1f, 1f, MeshColor.White); break;
            case "a box with a face missing":
                // A box face is two triangles, so dropping the last two leaves a hole. The builder
                // is replaced, so both checks below look at the opened box.
                builder = Without(new MeshBuilder().Box(Vector3.Zero, Vector3.One, MeshColor.White).ToMesh("box"), 2);
                break;
            default:
                // Each box is closed by itself, and passing through another adds no unmatched
                // edge.
                builder.Box(Vector3.Zero, Vector3.One, MeshColor.White).Box(new Vector3(0.3f, 0.2f, 0f), Vector3.One, MeshColor.White);
                break;
        }
        Assert.Equal(closed, builder.IsClosed());
        // ToMesh must reach the same verdict as IsClosed, since an open surface has to be visible
        // from behind.
        Assert.Equal(!closed, builder.ToMesh(what).TwoSided);
    }

    /// <summary>The mesh rebuilt without its last <paramref name="drop"/> triangles.</summary>
    private static MeshBuilder Without(MeshData mesh, int drop)
    {
        var builder = new MeshBuilder();
        var v = mesh.Vertices;
        // Stops drop × 9 floats early, so dropping 2 leaves off the last 18. Only positions are
        // carried over; the colour becomes white.
        for (int i = 0; i < v.Length - drop * 9; i += 9)
            builder.Triangle(new Vector3(v[i], v[i + 1], v[i + 2]), new Vector3(v[i + 3], v[i + 4], v[i + 5]), new Vector3(v[i + 6], v[i + 7], v[i + 8]), MeshColor.White);
        return builder;
    }
}
