using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Sends its object along its forward direction at a constant speed, set once on start.</summary>
public sealed class Done_Mover : Behaviour
{
    public float speed;
    public float RandomSpeedMIN;
    public float RandomSpeedMAX;
    public bool Acceleration;

    protected override void OnStart()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        float s;
        if (RandomSpeedMAX != 0f)
        {
            s = World.Random.Range(RandomSpeedMIN, RandomSpeedMAX);
            // Draws close to the far end become the fast and heavy variant.
            if (s <= RandomSpeedMAX + 0.2f && Acceleration)
            {
                s = 2f * RandomSpeedMAX;
                body.Mass *= 3f;
            }
        }
        else
        {
            s = speed;
        }
        body.Velocity = Object.Forward * s;
    }
}
