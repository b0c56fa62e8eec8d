using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>
/// A simple pilot for demos, soak runs and benchmarks: it keeps the ship under the nearest hazard ahead, so the
/// guns hit it, and slides away from hazards that are about to touch it. It steers through the same virtual axes
/// the on-screen controls feed. It sits on the ship before <see cref="Done_PlayerController"/>, so in every physics
/// tick it sets the axes just before the ship reads them.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The z line the pilot cruises on.</summary>
    public float homeZ = -5.5f;

    /// <summary>Hazards closer than this across are in the ship's lane.</summary>
    public float dangerWidth = 1.9f;

    /// <summary>How far ahead (in z) a hazard in the lane makes the pilot dodge.</summary>
    public float dangerAhead = 3.2f;

    /// <summary>How far behind the ship a hazard still counts (it may graze the ship's tail).</summary>
    public float dangerBehind = 1.2f;

    private readonly List<SceneObject> _hazards = new(64);

    /// <summary>
    /// Lets the autopilot fly: the current ship's pilot takes over, and every ship built later in this world
    /// starts with it engaged (so it may be called before or after the run starts).
    /// </summary>
    public static void Engage(World world)
    {
        if (world.TryGet<AutopilotRequest>() == null) world.Register(new AutopilotRequest());
        var ship = world.FindWithTag("Player");
        var pilot = ship?.GetComponent<Autopilot>();
        if (pilot != null) pilot.Enabled = true;
        else if (ship != null) world.Log.Write("The ship has no autopilot");
    }

    /// <summary>Whether ships built in this world start with the autopilot engaged.</summary>
    public static bool IsRequested(World world) => world.TryGet<AutopilotRequest>() != null;

    protected override void PhysicsStep()
    {
        Decide(out float h, out float v);
        var input = World.Input;
        input.SetVirtualAxis(InputState.Horizontal, h);
        input.SetVirtualAxis(InputState.Vertical, v);
    }

    /// <summary>The axes for the ship's position and the hazards on the field now.</summary>
    private void Decide(out float h, out float v)
    {
        var ship = Object.Position;
        World.FindAllWithTag("Enemy", _hazards);

        float targetX = ship.X;
        float nearestAhead = float.MaxValue;
        float dodge = 0f;
        float closestThreat = float.MaxValue;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var hazard = _hazards[i];
            if (hazard.IsDestroyed) continue;
            var d = hazard.Position - ship;
            if (d.Z > 0f && d.Z < 14f)
            {
                float distance = d.LengthSquared();
                if (distance < nearestAhead)
                {
                    nearestAhead = distance;
                    targetX = hazard.Position.X;
                }
            }
            if (MathF.Abs(d.X) < dangerWidth && d.Z < dangerAhead && d.Z > -dangerBehind && d.Z < closestThreat)
            {
                closestThreat = d.Z;
                // Away from the hazard; a hazard dead ahead is passed on the side with more room.
                dodge = d.X > 0.05f ? -1f : d.X < -0.05f ? 1f : ship.X > 0f ? -1f : 1f;
            }
        }

        if (dodge != 0f)
        {
            h = dodge;
            v = -0.4f;
        }
        else
        {
            h = Math.Clamp((targetX - ship.X) * 2f, -1f, 1f);
            v = Math.Clamp((homeZ - ship.Z) * 0.8f, -1f, 1f);
        }
        // Avoid a value so small that the input treats it as "no axis".
        if (MathF.Abs(h) < 0.02f) h = 0f;
        if (MathF.Abs(v) < 0.02f) v = 0f;
    }

    /// <summary>Registered in a world whose ships fly by autopilot.</summary>
    private sealed class AutopilotRequest;
}
