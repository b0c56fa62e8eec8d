using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes;

/// <summary>
/// The objects that live through a whole run: made once when the run starts, and held here until the way back to
/// the menu tears them down. What a run is made of is written once, in <see cref="Create"/>; the way back removes
/// exactly what was held, so the two can never disagree.
/// </summary>
public sealed class RunObjects
{
    private readonly List<SceneObject> _held = [];

    /// <summary>The objects the run in play made, in the order it made them; empty between runs.</summary>
    public IReadOnlyList<SceneObject> Held => _held;

    /// <summary>Whether a run's objects are in the world.</summary>
    public bool InRun => _held.Count > 0;

    /// <summary>The world's registry (the game registers one with every world it sets up).</summary>
    public static RunObjects Of(World world) => world.Get<RunObjects>();

    /// <summary>Makes the run's objects and holds them. A run already in the world is torn down first, so two runs'
    /// objects are never in the world at once.</summary>
    public void Create(World world)
    {
        if (InRun) TearDown(world);

        Hold(world.Object(ObjectNames.Boundary).Tag(Tags.Boundary).Persistent()
            .Box(PlayField.BoundarySize, trigger: true)
            .With<Done_DestroyByBoundary>().Object);

        Hold(StarField(world, ObjectNames.StarField).Persistent().Object);

        // On-screen controls and buttons take pointer input through the event system.
        if (!UiSystem.For(world).HasEventSystem) Hold(world.Object(ObjectNames.EventSystem).Persistent().With<EventSystem>().Object);

        // The in-level canvas first: the ship wires its displays and on-screen controls to it.
        var player = world.Get<GameTemplates>().Player;
        var canvas = Hold(world.Instantiate(player.InLevelCanvas));
        var ship = Hold(world.Instantiate(player.Ship));
        new ObjectBuilder(ship).With<Progress.RunRecord>();

        // The UI object's canvas switcher zooms this run's canvas away at a level's end and brings it back.
        var switcher = world.FindWithTag(Tags.Ui)?.GetComponent<CanvasSwither>();
        if (switcher != null)
        {
            switcher.Canvas = canvas;
            switcher.Player = ship;
        }
    }

    /// <summary>Destroys every object the run made (found or not: a hidden ship or canvas goes too) and forgets
    /// them. Objects the run did not make are left alone.</summary>
    public void TearDown(World world)
    {
        for (int i = 0; i < _held.Count; i++)
            if (_held[i].Exists) world.Destroy(_held[i]);
        _held.Clear();
    }

    private SceneObject Hold(SceneObject made)
    {
        _held.Add(made);
        return made;
    }

    /// <summary>Layers of stars scrolling down at different speeds, under an object of this name: a far and a near
    /// one, and a third, faster one that only the denser skies of the later sectors show.</summary>
    public static ObjectBuilder StarField(World world, string name)
    {
        var content = world.Get<GameContent>();
        var stars = world.Object(name);
        AddLayer(world, stars.Object, SectorSkies.FarLayer, content.StarTileFar, -0.8f, new Rgba(0.7f, 0.75f, 0.9f));
        AddLayer(world, stars.Object, SectorSkies.NearLayer, content.StarTileNear, -2.2f, Rgba.White);
        AddLayer(world, stars.Object, SectorSkies.ExtraLayer, content.StarTileExtra, -3.2f, Rgba.White, shown: false);
        return stars;
    }

    private static void AddLayer(World world, SceneObject parent, string name, MeshData tile, float speed, Rgba color, bool shown = true)
    {
        const float tileSize = 30f;
        const float tileWidth = 16f;
        // A column of tiles under the play field and two on either side, for the sides of a wide window (drawn only
        // where they are seen). The two copies of a column start at -30 and 0 and scroll by [0, 30) upwards as time
        // runs back from the loop's end, so together they cover the screen's -10..10 at every moment of the loop.
        for (int column = -2; column <= 2; column++)
            for (int copy = 0; copy < 2; copy++)
            {
                world.Object(name).Parent(parent)
                    .At(new Vector3(column * tileWidth, 0f, -tileSize + copy * tileSize))
                    .Renderer(tile, color, color)
                    .With<Done_BGScroller>(s => { s.scrollSpeed = speed; s.tileSizeZ = tileSize; })
                    .Active(shown);
            }
    }
}
