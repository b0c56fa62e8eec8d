/*
 * Builds the game's vertex-coloured meshes in code and hands them out by property or by name. The
 * constructor does all the building: it shapes each mesh with a MeshBuilder and passes it through
 * Add, which bakes it and records it in a dictionary and a list. After that Get and TryGet just
 * read the dictionary, and answer an unknown name with the magenta Fallback box. Enemy and boss
 * shapes are modelled nose towards +z like the player's, then given a half turn as their last
 * step.
 */
using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Content;

/// <summary>
/// Every mesh of the game, built once when the set is made (a world keeps one set). Sizes are in world units:
/// the play field is about 12 wide and 20 tall, seen from above; ships face the way they fly (the player +z,
/// enemies and bosses −z). Colours are vertex colours; transparency and glow come from the renderer's colour.
/// </summary>
public sealed class Meshes
{
    /// <summary>
    /// Tied to two hand-written tables: RockColors is indexed by variant, so a larger count would
    /// run off its end, and Names spells out each variant of each size.
    /// </summary>
    public const int RockVariants = 4;

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "RockSmall0", "RockSmall1", "RockSmall2", "RockSmall3",
        "RockMedium0", "RockMedium1", "RockMedium2", "RockMedium3",
        "RockBig0", "RockBig1", "RockBig2", "RockBig3",
        "EnemyShip", "Boss1", "Boss2", "Boss3", "Boss4", "PlayerShip",
        "Bolt", "EnemyBolt", "Gem", "PickUpPower", "PickUpShield", "PickUpHealth",
        "ShieldBubble", "Fireball", "Fragment", "Star", "BurstObject", "Quad", "Fallback",
    };

    /// <summary>
    /// The constructor shifts the index by one for medium rocks and by two for big ones, so the
    /// sizes of one variant differ in colour. Variant 3 is sandy when small, grey when medium ((3 +
    /// 1) % 4 = 0) and brown when big ((3 + 2) % 4 = 1).
    /// </summary>
    private static readonly MeshColor[] RockColors =
    {
        new(124, 121, 117), // grey
        new(126, 100, 78),  // brown
        new(100, 92, 86),   // dark grey-brown
        new(142, 124, 98),  // sandy
    };

    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive: "gem" does not find "Gem".
    /// </summary>
    private readonly Dictionary<string, MeshData> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps building order, which differs from Names for the rocks: the loop adds small, medium
    /// and big in turn, so All[1] is RockMedium0 while Names[1] is RockSmall1. From EnemyShip, at
    /// index 12, the two orders agree.
    /// </summary>
    private readonly List<MeshData> _all = new();

    public Meshes()
    {
        // The base spheres are made once and shared by the loop, so variants of one size differ
        // just in the ulong value and the colour given to Rock.
        var smallSphere = GeodesicSphere.Octahedral(2);
        var sphere = GeodesicSphere.Icosahedral(2);
        var small = new MeshData[RockVariants];
        var medium = new MeshData[RockVariants];
        var big = new MeshData[RockVariants];
        for (int i = 0; i < RockVariants; i++)
        {
            small[i] = Add(new MeshBuilder().Rock(smallSphere, 0.5f, 0x5A11_0000UL + (ulong)i, RockColors[i], 0.2f), "RockSmall" + i);
            medium[i] = Add(new MeshBuilder().Rock(sphere, 1.0f, 0x3ED1_0000UL + (ulong)i, RockColors[(i + 1) % RockVariants], 0.17f), "RockMedium" + i);
            big[i] = Add(new MeshBuilder().Rock(sphere, 1.8f, 0xB160_0000UL + (ulong)i, RockColors[(i + 2) % RockVariants], 0.2f), "RockBig" + i);
        }
        // The position in each list is the variant number, so RockSmall[2] is the mesh named
        // "RockSmall2".
        RockSmall = small;
        RockMedium = medium;
        RockBig = big;

        // The strings from here on must match the entries in Names, which is a separate list that
        // nothing checks against these calls.
        EnemyShip = Add(BuildEnemyShip(), "EnemyShip");
        Boss1 = Add(BuildBoss1(), "Boss1");
        Boss2 = Add(BuildBoss2(), "Boss2");
        Boss3 = Add(BuildBoss3(), "Boss3");
        Boss4 = Add(BuildBoss4(), "Boss4");
        PlayerShip = Add(BuildPlayerShip(), "PlayerShip");
        Bolt = Add(new MeshBuilder().Spindle(0.6f, 0.06f, 6, 0.3f, new MeshColor(190, 235, 255), MeshColor.White), "Bolt");
        EnemyBolt = Add(new MeshBuilder().Spindle(0.6f, 0.075f, 6, 0.35f, new MeshColor(255, 80, 60), new MeshColor(255, 200, 150)), "EnemyBolt");
        Gem = Add(new MeshBuilder().CutGem(Vector3.Zero, 0.3f, new MeshColor(110, 245, 225), new MeshColor(20, 120, 150)), "Gem");
        PickUpPower = Add(BuildPickUpPower(), "PickUpPower");
        PickUpShield = Add(BuildPickUpShield(), "PickUpShield");
        PickUpHealth = Add(BuildPickUpHealth(), "PickUpHealth");
        ShieldBubble = Add(new MeshBuilder().SmoothSphere(Vector3.Zero, 1.2f, 3, new MeshColor(120, 200, 255)), "ShieldBubble");
        Fireball = Add(new MeshBuilder().SmoothSphere(Vector3.Zero, 1f, 3, MeshColor.White), "Fireball");
        Fragment = Add(BuildFragment(), "Fragment");
        Star = Add(new MeshBuilder().Octahedron(Vector3.Zero, 0.06f, MeshColor.White), "Star");
        BurstObject = Add(new MeshBuilder().SpikySphere(0.45f, 0.8f, new MeshColor(105, 40, 150), new MeshColor(255, 130, 255)), "BurstObject");
        Quad = Add(new MeshBuilder().Quad(Vector3.Zero, 1f, 1f, MeshColor.White), "Quad");
        // Registered like the rest, so TryGet("Fallback") returns true although the same mesh also
        // stands for unknown names. Being built last does no harm, because Add never looks a mesh
        // up.
        Fallback = Add(new MeshBuilder().Box(Vector3.Zero, new Vector3(0.5f), new MeshColor(255, 0, 255)), "Fallback");
    }

    public IReadOnlyList<MeshData> RockSmall { get; }
    public IReadOnlyList<MeshData> RockMedium { get; }
    public IReadOnlyList<MeshData> RockBig { get; }
    public MeshData EnemyShip { get; }
    public MeshData Boss1 { get; }
    public MeshData Boss2 { get; }
    public MeshData Boss3 { get; }
    public MeshData Boss4 { get; }
    public MeshData PlayerShip { get; }
    public MeshData Bolt { get; }
    public MeshData EnemyBolt { get; }
    public MeshData Gem { get; }
    public MeshData PickUpPower { get; }
    public MeshData PickUpShield { get; }
    public MeshData PickUpHealth { get; }
    public MeshData ShieldBubble { get; }

    /// <summary>A white ball of radius 1 for the glow of explosions.</summary>
    public MeshData Fireball { get; }
    public MeshData Fragment { get; }
    public MeshData Star { get; }
    public MeshData BurstObject { get; }
    public MeshData Quad { get; }

    /// <summary>A small magenta box, handed out for a name that is not known.</summary>
    public MeshData Fallback { get; }

    /// <summary>Every mesh of the set.</summary>
    public IReadOnlyList<MeshData> All => _all;

    /// <summary>The mesh of that name, or <see cref="Fallback"/> for a name that is not known. Never throws.</summary>
    public MeshData Get(string? name) =>
        name != null && _byName.TryGetValue(name, out var mesh) ? mesh : Fallback;

    /// <summary>
    /// On false the mesh is Fallback rather than null, so a caller can draw the result either way
    /// and use the return value to tell a real match. The null test comes first because a
    /// Dictionary throws on a null key.
    /// </summary>
    public bool TryGet(string? name, out MeshData mesh)
    {
        if (name != null && _byName.TryGetValue(name, out var found))
        {
            mesh = found;
            return true;
        }
        mesh = Fallback;
        return false;
    }

    /// <summary>
    /// Names must be unique: a repeated one would replace the earlier mesh in the dictionary while
    /// both stayed in the list.
    /// </summary>
    private MeshData Add(MeshBuilder builder, string name)
    {
        var mesh = builder.ToMesh(name);
        _byName[name] = mesh;
        _all.Add(mesh);
        return mesh;
    }

    // ---- ships ----------------------------------------------------------------------------------------------
    // Ships are drawn nose towards +z; enemies and bosses are then turned round to face down the screen.

    private static readonly Matrix4x4 TurnRound = PortableRotation.AboutY(MathF.PI);

    /// <summary>
    /// The half turn maps (x, y, z) to (−x, y, −z), so the enemy's nose at z 0.7 ends at −0.7. It
    /// is a rotation and not a mirror, so triangles keep their winding. Call it after the last part
    /// is added, since parts added to the result would not be turned.
    /// </summary>
    private static MeshBuilder TurnedRound(MeshBuilder forward) => new MeshBuilder().Append(forward, TurnRound);

    /// <summary>A glowing cone behind an engine, its point towards −z.</summary>
    private static MeshBuilder EngineGlow(MeshBuilder builder, float x, float y, float z, float radius, float length, MeshColor glow)
    {
        // Made at the origin with its long point up the y axis; the short lower point, 0.3 of the
        // radius, closes the other end.
        var cone = new MeshBuilder().Bipyramid(Vector3.Zero, radius, length, radius * 0.3f, 5, glow, glow.Scale(0.9f));
        // Rotation comes first, tipping +y over to −z, and then the move. In the other order the
        // offset would be rotated too: (0.11, 0.02, −0.7) would land at (0.11, −0.7, −0.02).
        var transform = PortableRotation.AboutX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y, z);
        return builder.Append(cone, transform);
    }

    /// <summary>
    /// Returned without TurnedRound, since the player flies towards +z. Outline points are (x, z)
    /// pairs, and those given to Symmetric describe the right half from nose to tail, starting and
    /// ending on x = 0.
    /// </summary>
    private static MeshBuilder BuildPlayerShip()
    {
        var blue = new MeshColor(40, 100, 215);
        var deepBlue = new MeshColor(25, 55, 135);
        var white = new MeshColor(225, 232, 242);
        var glass = new MeshColor(150, 225, 255);
        var glow = new MeshColor(255, 175, 60);
        var b = new MeshBuilder();
        b.Extrude(MeshFactory.Symmetric(new(0f, 0.95f), new(0.14f, 0.6f), new(0.2f, 0.1f), new(0.2f, -0.4f), new(0.14f, -0.6f), new(0f, -0.6f)),
            -0.1f, 0.14f, blue, blue.Scale(1.15f), 0.9f, 0.72f);
        b.Extrude(MeshFactory.Symmetric(new(0f, 0.4f), new(0.25f, 0.25f), new(0.66f, -0.25f), new(0.66f, -0.48f), new(0.45f, -0.42f),
            new(0.2f, -0.52f), new(0f, -0.45f)), -0.05f, 0.05f, white.Scale(0.85f), white);
        // Wing-tip cannons: the double gun fires from here.
        b.Box(new Vector3(0.65f, 0.02f, -0.15f), new Vector3(0.1f, 0.12f, 0.7f), deepBlue);
        b.Box(new Vector3(-0.65f, 0.02f, -0.15f), new Vector3(0.1f, 0.12f, 0.7f), deepBlue);
        var canopy = new MeshBuilder().Bipyramid(Vector3.Zero, 0.1f, 0.09f, 0.02f, 6, glass, glass.Scale(0.6f), MathF.PI / 6f);
        // Scaling before moving stretches the canopy about its own centre: its radius of 0.1
        // becomes 0.22 along z, still centred on z 0.28. Moved first, the centre would be scaled
        // as well, to about 0.62.
        b.Append(canopy, Matrix4x4.CreateScale(1f, 1f, 2.2f) * Matrix4x4.CreateTranslation(0f, 0.13f, 0.28f));
        // The nozzles start inside the hull, which ends at z −0.6, and stick out to −0.7. The
        // glows below repeat that x, y and end z with a smaller radius, so move them together.
        b.PrismAlongZ(0.11f, 0.02f, -0.7f, -0.45f, 0.08f, 6, deepBlue, deepBlue.Scale(0.7f));
        b.PrismAlongZ(-0.11f, 0.02f, -0.7f, -0.45f, 0.08f, 6, deepBlue, deepBlue.Scale(0.7f));
        EngineGlow(b, 0.11f, 0.02f, -0.7f, 0.065f, 0.16f, glow);
        EngineGlow(b, -0.11f, 0.02f, -0.7f, 0.065f, 0.16f, glow);
        return b;
    }

    private static MeshBuilder BuildEnemyShip()
    {
        var hull = new MeshColor(62, 50, 55);
        var red = new MeshColor(175, 30, 36);
        var eye = new MeshColor(255, 70, 40);
        var gun = new MeshColor(90, 88, 95);
        var b = new MeshBuilder();
        b.Extrude(MeshFactory.Symmetric(new(0f, 0.7f), new(0.16f, 0.35f), new(0.2f, -0.2f), new(0.1f, -0.5f), new(0f, -0.45f)),
            -0.1f, 0.16f, hull, hull.Scale(1.25f), 0.9f, 0.7f);
        b.Extrude(MeshFactory.Symmetric(new(0f, 0.15f), new(0.3f, 0.05f), new(0.6f, 0.45f), new(0.58f, -0.05f), new(0.3f, -0.4f),
            new(0f, -0.3f)), -0.05f, 0.05f, red.Scale(0.8f), red);
        b.Bipyramid(new Vector3(0f, 0.15f, 0.15f), 0.09f, 0.07f, 0.02f, 4, eye, eye.Scale(0.7f));
        // The barrels end at z 0.5, ahead of the wing's front edge, which is at about 0.32 for
        // this x. After the half turn they point down the screen.
        b.PrismAlongZ(0.5f, 0f, -0.1f, 0.5f, 0.04f, 4, gun, gun.Scale(0.8f));
        b.PrismAlongZ(-0.5f, 0f, -0.1f, 0.5f, 0.04f, 4, gun, gun.Scale(0.8f));
        EngineGlow(b, 0f, 0.02f, -0.48f, 0.06f, 0.14f, new MeshColor(255, 90, 50));
        return TurnedRound(b);
    }

    /// <summary>The crab: a broad shell with two great pincers reaching forward.</summary>
    private static MeshBuilder BuildBoss1()
    {
        var shell = new MeshColor(130, 35, 30);
        var claw = new MeshColor(205, 92, 40);
        var eye = new MeshColor(230, 255, 90);
        var glow = new MeshColor(255, 120, 50);
        var b = new MeshBuilder();
        b.Extrude(MeshFactory.Symmetric(new(0f, 1.0f), new(0.8f, 0.8f), new(1.3f, 0.1f), new(1.1f, -0.8f), new(0.5f, -1.2f), new(0f, -1.1f)),
            -0.3f, 0.35f, shell, shell.Scale(1.3f), 0.9f, 0.7f);
        // A whole closed outline, unlike the half outlines given to Symmetric, because a pincer
        // lies wholly to one side of the centre line.
        Vector2[] pincer =
        {
            new(1.0f, 0.6f), new(1.8f, 0.5f), new(2.3f, 1.2f), new(2.2f, 2.0f), new(1.9f, 2.2f),
            new(1.95f, 1.4f), new(1.6f, 1.05f), new(1.05f, 1.0f),
        };
        b.Extrude(pincer, -0.12f, 0.15f, claw.Scale(0.8f), claw);
        var mirrored = new Vector2[pincer.Length];
        // Negating X carries (2.3, 1.2) to (−2.3, 1.2). The points keep their order, so the
        // mirrored outline runs the opposite way round.
        for (int i = 0; i < pincer.Length; i++) mirrored[i] = new Vector2(-pincer[i].X, pincer[i].Y);
        b.Extrude(mirrored, -0.12f, 0.15f, claw.Scale(0.8f), claw);
        b.Bipyramid(new Vector3(0.35f, 0.35f, 0.75f), 0.12f, 0.1f, 0.05f, 4, eye, eye.Scale(0.7f));
        b.Bipyramid(new Vector3(-0.35f, 0.35f, 0.75f), 0.12f, 0.1f, 0.05f, 4, eye, eye.Scale(0.7f));
        b.PrismAlongZ(0.5f, 0f, -1.45f, -0.9f, 0.2f, 6, shell.Scale(0.6f), shell.Scale(0.5f));
        b.PrismAlongZ(-0.5f, 0f, -1.45f, -0.9f, 0.2f, 6, shell.Scale(0.6f), shell.Scale(0.5f));
        EngineGlow(b, 0.5f, 0f, -1.45f, 0.16f, 0.35f, glow);
        EngineGlow(b, -0.5f, 0f, -1.45f, 0.16f, 0.35f, glow);
        return TurnedRound(b);
    }

    /// <summary>The saucer: a wide disc under a glass dome, ringed with blades.</summary>
    private static MeshBuilder BuildBoss2()
    {
        var disc = new MeshColor(92, 52, 132);
        var dome = new MeshColor(120, 220, 240);
        var blade = new MeshColor(205, 205, 225);
        var gun = new MeshColor(70, 70, 80);
        var b = new MeshBuilder();
        b.Prism(new Vector3(0f, 0.02f, 0f), 2.1f, 0.18f, 12, disc, disc.Scale(1.3f), 0f, 0.8f, 0.9f);
        b.Bipyramid(new Vector3(0f, 0.2f, 0f), 0.95f, 0.6f, 0.1f, 8, dome, dome.Scale(0.5f), MathF.PI / 8f);
        for (int i = 0; i < 8; i++)
        {
            // Blades sit 45° apart, starting half a step in: 22.5° for i = 0, 337.5° for i = 7.
            // None therefore points straight ahead at 90°, between the two guns.
            float a = MathF.PI / 8f + i * MathF.Tau / 8f;
            var radial = new Vector2(PortableMath.Cos(a), PortableMath.Sin(a));
            // The radial direction turned by a quarter, used to give each blade its width. The
            // blade's base lies at 1.95, within the disc's radius of 2.1, so it joins the disc
            // without a gap, and its tip reaches 2.38.
            var across = new Vector2(-radial.Y, radial.X);
            Vector2[] spike = { radial * 1.95f + across * 0.22f, radial * 2.38f, radial * 1.95f - across * 0.22f };
            b.Extrude(spike, -0.06f, 0.06f, blade.Scale(0.8f), blade);
        }
        b.PrismAlongZ(0.6f, 0f, 1.5f, 2.45f, 0.1f, 6, gun, gun.Scale(0.7f));
        b.PrismAlongZ(-0.6f, 0f, 1.5f, 2.45f, 0.1f, 6, gun, gun.Scale(0.7f));
        return TurnedRound(b);
    }

    /// <summary>The delta: one great swept wing with a raised spine, two turrets and twin fins.</summary>
    private static MeshBuilder BuildBoss3()
    {
        var wing = new MeshColor(80, 112, 70);
        var spine = new MeshColor(62, 72, 62);
        var turret = new MeshColor(150, 160, 120);
        var glow = new MeshColor(120, 255, 140);
        var b = new MeshBuilder();
        b.Extrude(MeshFactory.Symmetric(new(0f, 2.0f), new(0.5f, 1.2f), new(2.4f, -1.2f), new(2.3f, -1.5f), new(0.9f, -1.1f),
            new(0.5f, -1.5f), new(0f, -1.3f)), -0.12f, 0.12f, wing.Scale(0.8f), wing.Scale(1.25f));
        b.Extrude(MeshFactory.Symmetric(new(0f, 2.3f), new(0.35f, 1.4f), new(0.45f, -0.8f), new(0.3f, -1.7f), new(0f, -1.6f)),
            -0.2f, 0.4f, spine, spine.Scale(1.4f), 0.9f, 0.6f);
        // Each pass builds one side, and the other x positions are fractions of this one so that
        // they take its sign: fins at ±0.9, engines at ±0.24. Changing 1.2 moves those as well as
        // the turrets.
        foreach (float x in new[] { 1.2f, -1.2f })
        {
            b.Prism(new Vector3(x, 0.2f, -0.3f), 0.28f, 0.12f, 6, turret.Scale(0.8f), turret, 0f, 0.75f);
            b.PrismAlongZ(x, 0.22f, -0.3f, 0.6f, 0.06f, 4, spine, spine.Scale(0.8f));
            b.Box(new Vector3(x * 0.75f, 0.3f, -1.1f), new Vector3(0.08f, 0.4f, 0.6f), spine.Scale(1.2f));
            EngineGlow(b, x * 0.2f, 0.05f, -1.65f, 0.12f, 0.3f, glow);
        }
        return TurnedRound(b);
    }

    /// <summary>The fortress: a cross-shaped core with a reactor at its heart and a gun pod at each corner.</summary>
    private static MeshBuilder BuildBoss4()
    {
        var core = new MeshColor(52, 46, 40);
        var gold = new MeshColor(212, 170, 60);
        var reactor = new MeshColor(255, 120, 40);
        var gun = new MeshColor(95, 92, 90);
        var b = new MeshBuilder();
        b.Extrude(MeshFactory.Symmetric(new(0f, 1.6f), new(0.7f, 1.6f), new(0.7f, 0.7f), new(1.6f, 0.7f), new(1.6f, -0.7f),
            new(0.7f, -0.7f), new(0.7f, -1.6f), new(0f, -1.6f)), -0.3f, 0.3f, core, core.Scale(1.4f), 0.9f, 0.85f);
        // Two struts cross under the core and carry the pods.
        var strut = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.3f, 0.24f, 4.6f), core.Scale(0.8f));
        // Pod centres lie 1.7 × √2 ≈ 2.40 from the middle, and half the strut's length is 2.3, so
        // its ends finish inside the pods. Change the two together.
        b.Append(strut, PortableRotation.AboutY(MathF.PI / 4f));
        b.Append(strut, PortableRotation.AboutY(-MathF.PI / 4f));
        foreach (float x in new[] { 1.7f, -1.7f })
            foreach (float z in new[] { 1.7f, -1.7f })
                b.Prism(new Vector3(x, 0f, z), 0.55f, 0.25f, 6, gold.Scale(0.75f), gold, MathF.PI / 6f, 0.7f);
        b.Bipyramid(new Vector3(0f, 0.3f, 0f), 0.6f, 0.5f, 0.1f, 6, reactor, reactor.Scale(0.6f));
        // Just the two pods at z +1.7 get guns; the half turn makes those the pair facing down the
        // screen.
        b.PrismAlongZ(1.7f, 0.1f, 1.7f, 2.5f, 0.09f, 4, gun, gun.Scale(0.8f));
        b.PrismAlongZ(-1.7f, 0.1f, 1.7f, 2.5f, 0.09f, 4, gun, gun.Scale(0.8f));
        return TurnedRound(b);
    }

    // ---- pick-ups and small things --------------------------------------------------------------------------

    /// <summary>A five-pointed gold star: more fire power.</summary>
    private static MeshBuilder BuildPickUpPower()
    {
        var gold = new MeshColor(255, 190, 40);
        // The stud is centred on the star's top face at y 0.07, and its radius of 0.1 stays within
        // the star's inner radius of 0.18.
        return new MeshBuilder()
            .Extrude(MeshFactory.StarPolygon(5, 0.42f, 0.18f), -0.07f, 0.07f, gold.Scale(0.8f), gold, 0.9f, 0.75f)
            .Bipyramid(new Vector3(0f, 0.07f, 0f), 0.1f, 0.06f, 0.01f, 5, MeshColor.White, gold, MathF.PI / 2f);
    }

    /// <summary>A blue ring round a shield crest.</summary>
    private static MeshBuilder BuildPickUpShield()
    {
        var blue = new MeshColor(70, 170, 255);
        var crest = new MeshColor(160, 215, 255);
        // The crest's farthest corner, (0.18, 0.2), is about 0.27 from the centre, which leaves a
        // gap to the ring's inner radius of 0.3.
        return new MeshBuilder()
            .Ring(Vector3.Zero, 0.3f, 0.42f, 0.06f, 12, blue)
            .Extrude(MeshFactory.Symmetric(new(0f, 0.22f), new(0.18f, 0.2f), new(0.18f, 0f), new(0.1f, -0.15f), new(0f, -0.24f)),
                -0.05f, 0.08f, crest.Scale(0.8f), crest, 1f, 0.8f);
    }

    /// <summary>A red cross on a white disc.</summary>
    private static MeshBuilder BuildPickUpHealth()
    {
        var red = new MeshColor(225, 30, 40);
        var white = new MeshColor(235, 235, 235);
        // The cross starts at y 0.02, sunk into the disc, so no gap shows between them. Its
        // corners reach about 0.32, inside the disc's 0.4.
        return new MeshBuilder()
            .Prism(Vector3.Zero, 0.4f, 0.05f, 12, white.Scale(0.8f), white)
            .Extrude(MeshFactory.Symmetric(new(0f, 0.3f), new(0.1f, 0.3f), new(0.1f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.1f),
                new(0.1f, -0.1f), new(0.1f, -0.3f), new(0f, -0.3f)), 0.02f, 0.14f, red.Scale(0.8f), red);
    }

    /// <summary>An uneven four-faced shard for explosion bursts.</summary>
    private static MeshBuilder BuildFragment()
    {
        var color = new MeshColor(215, 190, 160);
        Vector3[] p = { new(0f, 0.05f, 0.2f), new(0.13f, -0.04f, -0.1f), new(-0.14f, -0.03f, -0.08f), new(0.02f, 0.11f, -0.04f) };
        // The mean of the corners lies inside the shard, so the direction from it to a face's
        // middle points outwards.
        var centre = (p[0] + p[1] + p[2] + p[3]) / 4f;
        var b = new MeshBuilder();
        // Corner indices, three to a face. Their winding need not be consistent, because
        // TriangleFacing is also given the outward direction.
        int[] faces = { 0, 1, 2, 0, 1, 3, 0, 2, 3, 1, 2, 3 };
        for (int i = 0; i < faces.Length; i += 3)
        {
            var a = p[faces[i]];
            var c1 = p[faces[i + 1]];
            var c2 = p[faces[i + 2]];
            // Integer division numbers the faces 0 to 3, giving brightness 0.8, 0.9, 1.0 and 1.1
            // so that they can be told apart. The brightest channel, 215 × 1.1 ≈ 236, still fits
            // in a byte.
            b.TriangleFacing(a, c1, c2, (a + c1 + c2) / 3f - centre, color.Scale(0.8f + 0.1f * (i / 3)));
        }
        return b;
    }
}
