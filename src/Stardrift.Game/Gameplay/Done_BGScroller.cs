using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Slides a background tile along z in an endless loop of <see cref="tileSizeZ"/> units.</summary>
public sealed class Done_BGScroller : Behaviour
{
    public float scrollSpeed;
    public float tileSizeZ;
    public Vector3 startPosition;

    protected override void OnStart() => startPosition = Object.Position;

    protected override void FrameStep()
    {
        if (tileSizeZ == 0f) return;
        float t = Clock.Time * scrollSpeed;
        float offset = t % tileSizeZ;
        if (offset < 0f) offset += tileSizeZ;
        if (offset >= tileSizeZ) offset = 0f;
        Object.Position = startPosition + new Vector3(0f, 0f, offset);
    }
}
