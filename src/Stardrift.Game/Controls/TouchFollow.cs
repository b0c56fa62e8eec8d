using System.Globalization;
using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Logging;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Controls;

/// <summary>
/// Puts its object on the play field under a moving finger, one and a half units up the screen from it, at once.
/// With several moving fingers the last one wins. <see cref="speed"/> is kept for the scene data; nothing reads it.
/// </summary>
public sealed class Pmove : Behaviour
{
    public const float OffsetZ = 1.5f;

    public float speed = 5f;
    public Vector3 worldCoordinates;

    protected override void FrameStep()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            var w = TouchFollow.WorldPoint(this, touch);
            worldCoordinates = w;
            Object.Position = new Vector3(w.X, 0f, w.Z + OffsetZ);
        }
    }
}

/// <summary>Puts its object on the play field right under a moving finger, at once.</summary>
#pragma warning disable CS8981 // the scenes know this behaviour by its lower-case name
public sealed class pmove1 : Behaviour
#pragma warning restore CS8981
{
    public Vector3 worldCoordinates;

    protected override void FrameStep()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            var w = TouchFollow.WorldPoint(this, touch);
            worldCoordinates = w;
            Object.Position = new Vector3(w.X, 0f, w.Z);
        }
    }
}

/// <summary>
/// Puts its object on the x-y plane under a moving finger, but only a finger that is no more than 0.2 further from
/// the origin than the object is; it writes what it does to the log.
/// </summary>
public sealed class FollowToch : Behaviour
{
    /// <summary>How much further out than the object a finger may be and still be followed.</summary>
    public const double Reach = 0.2;

    public Vector3 worldCoordinates;

    protected override void OnStart()
    {
    }

    protected override void FrameStep()
    {
        var input = World.Input;
        var log = World.Log;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) log.Write("Touch: " + TouchFollow.Format(touch.Position));
            if (touch.Phase != TouchPhase.Moved) continue;
            var w = TouchFollow.WorldPoint(this, touch);
            worldCoordinates = w;
            var own = Object.Position;
            double d1 = Math.Sqrt((double)w.X * w.X + (double)w.Y * w.Y);
            double d2 = Math.Sqrt((double)own.X * own.X + (double)own.Y * own.Y);
            if (d1 - d2 >= Reach) continue;
            log.Write("Touch: " + TouchFollow.Format(touch.Position));
            log.Write("Transform: " + Log.Format(own));
            log.Write("WorldCoordinates: " + Log.Format(w));
            Object.Position = new Vector3(w.X, w.Y, 0f);
            log.Write("Transform 2: " + Log.Format(Object.Position));
        }
    }
}

internal static class TouchFollow
{
    /// <summary>The main camera's world point for the touch's screen position, at depth 0.</summary>
    public static Vector3 WorldPoint(Behaviour b, in Touch touch) =>
        b.World.Camera.ScreenToWorldPoint(new Vector3(touch.Position.X, touch.Position.Y, 0f));

    /// <summary>A screen point as the log writes points: "(x, y)" with two decimals.</summary>
    public static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
}
