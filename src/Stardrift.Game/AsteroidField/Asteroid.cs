using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// An asteroid of the field. Whatever it touches, it breaks: a large one (size 2) into medium pieces, a medium one
/// (size 1) into small pieces, a small one only explodes. The pieces sit side by side along x and keep the parent's
/// drift plus a random kick.
/// </summary>
public sealed class Asteroid : FieldContact
{
    public const int Large = 2;
    public const int Medium = 1;

    /// <summary>The force of a large asteroid's first push, per unit of a random point in the unit disc.</summary>
    public const float PushForce = 100f;

    /// <summary>The largest random speed a piece gets on top of its parent's.</summary>
    public const float PieceKick = 10f;

    public int size = Large;
    public int pieces = 2;
    public float spacing = 1f;
    public Template? mediumAsteroid;
    public Template? smallAsteroid;
    public Template? explosionSoundObject;

    private RigidBody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        // Smaller asteroids get their motion from the asteroid that broke into them.
        if (size != Large || _body == null) return;
        var r = World.Random.InsideUnitCircle;
        _body.AddForce(new Vector3(r.X * PushForce, r.Y * PushForce, 0f));
    }

    protected override void Touched(SceneObject other) => Break();

    private void Break()
    {
        var p = Object.Position;
        if (size == Large)
        {
            SpawnPieces(mediumAsteroid, p);
            Explode(p);
        }
        else if (size == Medium)
        {
            SpawnPieces(smallAsteroid, p);
        }
        // Every size, so a large asteroid leaves a second explosion.
        Explode(p);
    }

    private void SpawnPieces(Template? piece, Vector3 p)
    {
        if (piece == null) return;
        _body ??= GetComponent<RigidBody>();
        var drift = _body?.Velocity ?? Vector3.Zero;
        for (int i = 0; i < pieces; i++)
        {
            var spawned = World.Instantiate(piece, new Vector3(p.X + spacing * i, p.Y, p.Z), Quaternion.Identity);
            var body = spawned.GetComponent<RigidBody>();
            if (body != null) body.Velocity = drift + World.Random.InsideUnitSphere * PieceKick;
        }
    }

    private void Explode(Vector3 p)
    {
        if (explosionSoundObject != null) World.Instantiate(explosionSoundObject, p, Quaternion.Identity);
        World.Destroy(Object);
    }
}
