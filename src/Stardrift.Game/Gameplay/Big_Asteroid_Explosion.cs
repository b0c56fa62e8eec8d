using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// On a big asteroid's explosion: the rock breaks into as many small asteroids as <see cref="LitleAsteroids"/> lists,
/// each a random one of them, scattered in a square of half-width <see cref="diff"/> around the explosion.
/// </summary>
public sealed class Big_Asteroid_Explosion : Behaviour
{
    public Template[] LitleAsteroids = [];
    public float currX;
    public float currZ;
    public float diff = 1f;

    protected override void OnStart()
    {
        var p = ExplosionDrops.BodyPosition(this);
        currX = p.X;
        currZ = p.Z;
        var random = World.Random;
        for (int i = 0; i < LitleAsteroids.Length; i++)
        {
            var piece = LitleAsteroids[random.Range(0, LitleAsteroids.Length)];
            float x = random.Range(currX - diff, currX + diff);
            float z = random.Range(currZ - diff, currZ + diff);
            World.Instantiate(piece, new Vector3(x, 0f, z), Quaternion.Identity);
        }
    }
}
