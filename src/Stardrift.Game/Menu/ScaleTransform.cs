using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>Gives its object a random local scale on start, each axis drawn from its own range (both ends included).</summary>
public sealed class ScaleTransform : Behaviour
{
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public float MinZ;
    public float MaxZ;

    protected override void OnStart()
    {
        var r = World.Random;
        float x = r.Range(MinX, MaxX);
        float y = r.Range(MinY, MaxY);
        float z = r.Range(MinZ, MaxZ);
        Object.LocalScale = new Vector3(x, y, z);
    }
}
