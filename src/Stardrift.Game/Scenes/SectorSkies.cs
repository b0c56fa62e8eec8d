using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Scenes;

/// <summary>
/// Each sector's own sky: the colour of space and of its stars, how many stars, what hangs far below the play field
/// (a nebula, a planet or both) and the tint of its sun; and the title card that names the sector as it begins.
/// </summary>
public static class SectorSkies
{
    public const string FarLayer = "StarTileFar";
    public const string NearLayer = "StarTileNear";
    public const string ExtraLayer = "StarTileExtra";

    /// <summary>How deep under the play field the nebulae and planets hang (the stars are a few units down).</summary>
    public const float BackdropDepth = -20f;

    /// <summary>One cloud of a nebula: where it sits on the plane, its size across and along, its light.</summary>
    public readonly record struct Cloud(float X, float Z, float Width, float Length, Rgba Light);

    /// <summary>A planet: where it sits, its radius and its colour (lit by the sector's sun).</summary>
    public readonly record struct Planet(float X, float Z, float Radius, Rgba Color);

    private const int NebulaVeils = 4;

    public sealed record Sky(Rgba Background, Rgba FarStars, Rgba NearStars, bool FarShown, bool ExtraShown, Rgba Light,
        Cloud[] Nebula, Planet? Planet);

    public static readonly Sky[] Skies =
    [
        // 1: a cold blue belt with a faint nebula.
        new(new Rgba(0.01f, 0.015f, 0.05f), new Rgba(0.65f, 0.75f, 1f), Rgba.White, FarShown: true, ExtraShown: false,
            Light: Rgba.White,
            Nebula: [new(-3f, 4f, 9f, 6f, new Rgba(0.03f, 0.06f, 0.14f)), new(2.5f, -3f, 7f, 9f, new Rgba(0.02f, 0.05f, 0.12f))],
            Planet: null),
        // 2: sparse stars round an ember-red planet, under a warm sun.
        new(new Rgba(0.045f, 0.014f, 0.01f), new Rgba(1f, 0.7f, 0.5f), new Rgba(1f, 0.88f, 0.78f), FarShown: false, ExtraShown: false,
            Light: new Rgba(1f, 0.84f, 0.7f),
            Nebula: [new(-4f, -6f, 8f, 6f, new Rgba(0.1f, 0.03f, 0.01f))],
            Planet: new Planet(3.8f, 3.5f, 3.2f, new Rgba(0.75f, 0.3f, 0.16f))),
        // 3: a dense violet deep with a wide nebula.
        new(new Rgba(0.028f, 0.01f, 0.06f), new Rgba(0.8f, 0.6f, 1f), new Rgba(0.95f, 0.86f, 1f), FarShown: true, ExtraShown: true,
            Light: new Rgba(0.86f, 0.8f, 1f),
            Nebula: [new(-2f, 5f, 11f, 7f, new Rgba(0.11f, 0.03f, 0.16f)), new(3f, -2f, 8f, 10f, new Rgba(0.07f, 0.02f, 0.13f)),
                new(-3.5f, -7f, 6f, 5f, new Rgba(0.05f, 0.03f, 0.12f))],
            Planet: null),
        // 4: the golden core: the densest stars, a gas giant and its glow.
        new(new Rgba(0.04f, 0.032f, 0.01f), new Rgba(1f, 0.88f, 0.55f), new Rgba(1f, 0.98f, 0.85f), FarShown: true, ExtraShown: true,
            Light: new Rgba(1f, 0.94f, 0.74f),
            Nebula: [new(3f, -5f, 10f, 8f, new Rgba(0.1f, 0.07f, 0.02f))],
            Planet: new Planet(-4.2f, 2f, 4.2f, new Rgba(0.85f, 0.66f, 0.32f))),
    ];

    /// <summary>Gives the run's star field, the camera and the level scene the sky of <paramref name="level"/>, and
    /// puts up its title card.</summary>
    public static void Apply(World world, int level)
    {
        var sky = Skies[Math.Clamp(level, 1, Skies.Length) - 1];
        world.Camera.Background = sky.Background;
        world.Camera.LightTint = sky.Light;
        var field = world.Find(ObjectNames.StarField);
        if (field != null)
        {
            foreach (var tile in field.Children)
            {
                var r = tile.GetComponent<MeshRenderer>();
                switch (tile.Name)
                {
                    case FarLayer: Tint(r, sky.FarStars); tile.SetActive(sky.FarShown); break;
                    case NearLayer: Tint(r, sky.NearStars); break;
                    case ExtraLayer: Tint(r, sky.NearStars); tile.SetActive(sky.ExtraShown); break;
                }
            }
        }

        var meshes = world.Get<GameContent>().Meshes;
        var backdrop = world.Object("Backdrop").Object;
        // A cloud is a few faint veils, each smaller than the last, so it thickens towards its middle.
        foreach (var cloud in sky.Nebula)
        {
            for (int veil = 0; veil < NebulaVeils; veil++)
            {
                float size = 1f - veil * 0.22f;
                world.Object("Nebula").Parent(backdrop)
                    .At(cloud.X, BackdropDepth + veil * 0.5f, cloud.Z)
                    .Scale(new Vector3(cloud.Width / 2f * size, 0.3f, cloud.Length / 2f * size))
                    .Renderer(meshes.Fireball, cloud.Light with { A = 0.16f }, cloud.Light * 0.5f);
            }
        }
        if (sky.Planet is { } planet)
        {
            world.Object("Planet").Parent(backdrop)
                .At(planet.X, BackdropDepth, planet.Z).Scale(planet.Radius)
                .Renderer(meshes.Fireball, planet.Color, planet.Color * 0.06f);
        }

        SectorCard.Build(world, level);
    }

    private static void Tint(MeshRenderer? r, Rgba color)
    {
        if (r == null) return;
        r.Color = color;
        r.Emission = color;
    }
}
