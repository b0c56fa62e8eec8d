using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// Brings an object that leaves the screen back at the opposite edge, one screen width or height away. The edges
/// come from the main camera, looking at the field's plane, and are measured again when the screen changes size.
/// </summary>
public sealed class WrapToScreen : Behaviour
{
    public Vector3 horizontalOffset;
    public Vector3 verticalOffset;
    public float horizontalEdge;
    public float verticalEdge;
    public int oldScreenWidth;
    public int oldScreenHeight;

    protected override void OnStart() => GetScreenBounds();

    protected override void FrameStep()
    {
        var platform = World.Platform;
        if (platform.ScreenWidth != oldScreenWidth || platform.ScreenHeight != oldScreenHeight) GetScreenBounds();
        var p = Object.Position;
        var wrapped = p;
        if (wrapped.X > horizontalEdge) wrapped -= horizontalOffset;
        else if (wrapped.X < -horizontalEdge) wrapped += horizontalOffset;
        if (wrapped.Y > verticalEdge) wrapped -= verticalOffset;
        else if (wrapped.Y < -verticalEdge) wrapped += verticalOffset;
        if (wrapped != p) Object.Position = wrapped;
    }

    /// <summary>Measures the screen in world units on the plane the camera looks at.</summary>
    public void GetScreenBounds()
    {
        oldScreenWidth = World.Platform.ScreenWidth;
        oldScreenHeight = World.Platform.ScreenHeight;
        var camera = World.Camera;
        float depth = -camera.Position.Z;
        horizontalOffset = camera.ViewportToWorldPoint(new Vector3(1.5f, 0.5f, depth));
        verticalOffset = camera.ViewportToWorldPoint(new Vector3(0.5f, 1.5f, depth));
        horizontalEdge = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, depth)).X;
        verticalEdge = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, depth)).Y;
    }
}
