using Stardrift.Game.Content;

namespace Stardrift.Game.Scenes;

/// <summary>The meshes and sounds of one world, built once at start-up.</summary>
public sealed class GameContent
{
    public GameContent(Meshes meshes, Clips clips)
    {
        Meshes = meshes;
        Clips = clips;
        StarTileNear = StarTile.Build("StarTileNear", 11, 70, 16f, 30f, 0.06f, 0.14f, -4f);
        StarTileFar = StarTile.Build("StarTileFar", 23, 140, 16f, 30f, 0.03f, 0.07f, -6f);
        StarTileExtra = StarTile.Build("StarTileExtra", 37, 90, 16f, 30f, 0.04f, 0.1f, -5f);
    }

    public Meshes Meshes { get; }
    public Clips Clips { get; }
    public Host.Rendering.MeshData StarTileNear { get; }
    public Host.Rendering.MeshData StarTileFar { get; }

    /// <summary>The extra stars of the denser skies.</summary>
    public Host.Rendering.MeshData StarTileExtra { get; }
}
