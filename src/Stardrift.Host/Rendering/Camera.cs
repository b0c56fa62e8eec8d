using System.Numerics;

namespace Stardrift.Host.Rendering;

/// <summary>Which way the camera looks at the play field.</summary>
public enum CameraView : byte
{
    /// <summary>Looks straight down on the x-z plane: world +x right on the screen, +z up.</summary>
    TopDown,
    /// <summary>
    /// Looks along +z at the x-y plane from in front of it (a camera at negative z): world +x right on the screen, +y up
    /// (the asteroid field).
    /// </summary>
    Front,
}

/// <summary>
/// The orthographic main camera. Screen points are pixels of the game's screen with the origin at the bottom-left;
/// viewport points run from (0, 0) bottom-left to (1, 1) top-right.
/// </summary>
public sealed class Camera
{
    private readonly Platform.PlatformInfo _platform;

    internal Camera(Platform.PlatformInfo platform) => _platform = platform;

    /// <summary>Which way the camera looks; the main game looks down, the asteroid field looks along +z.</summary>
    public CameraView View { get; set; } = CameraView.TopDown;

    /// <summary>Where the camera stands. Top-down: x and z are the centre of the view and y its height above the plane.
    /// Front: x and y are the centre and z is where it stands (negative, in front of the plane at z = 0).</summary>
    public Vector3 Position { get; set; } = new(0, 20, 0);

    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>A shake of the picture, in world units across and up the screen: only the drawing moves, every point
    /// the game converts and every visibility test stays where the camera is.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>The deep blue-black of empty space.</summary>
    public static readonly Rgba DefaultBackground = new(0.01f, 0.01f, 0.04f);

    /// <summary>The colour the window clears to behind the scene.</summary>
    public Rgba Background { get; set; } = DefaultBackground;

    /// <summary>Multiplies the colour of the scene's light (a sector's warmer or colder sun); white leaves it as it is.</summary>
    public Rgba LightTint { get; set; } = Rgba.White;

    /// <summary>The game screen's width over its height (9:16 while the screen has no height).</summary>
    public float Aspect => _platform.ScreenHeight > 0 ? _platform.ScreenWidth / (float)_platform.ScreenHeight : 9f / 16f;

    /// <summary>Half of the visible width in world units: <see cref="OrthographicSize"/> times <see cref="Aspect"/>.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    private Vector2 Center => View == CameraView.TopDown ? new Vector2(Position.X, Position.Z) : new Vector2(Position.X, Position.Y);

    /// <summary>The world point under a viewport point; its z is the distance from the camera, so the top-down view gives y = camera height minus z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Center;
        float u = c.X + (viewport.X - 0.5f) * 2f * HalfWidth;
        float v = c.Y + (viewport.Y - 0.5f) * 2f * OrthographicSize;
        // viewport.Z is the distance from the camera, as on a real camera.
        return View == CameraView.TopDown
            ? new Vector3(u, Position.Y - viewport.Z, v)
            : new Vector3(u, v, Position.Z + viewport.Z);
    }

    /// <summary>The viewport point of a world point; its z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Center;
        float u = world.X;
        float v = View == CameraView.TopDown ? world.Z : world.Y;
        float depth = View == CameraView.TopDown ? Position.Y - world.Y : world.Z - Position.Z;
        return new Vector3((u - c.X) / (2f * HalfWidth) + 0.5f, (v - c.Y) / (2f * OrthographicSize) + 0.5f, depth);
    }

    /// <summary>The world point under a screen point (pixels from the bottom-left; z is the distance from the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, _platform.ScreenWidth), screen.Y / Math.Max(1, _platform.ScreenHeight), screen.Z));

    /// <summary>The screen point of a world point, in pixels from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * _platform.ScreenWidth, v.Y * _platform.ScreenHeight, v.Z);
    }

    /// <summary>True when a sphere of this radius at this point is at least partly in view.</summary>
    public bool Sees(Vector3 center, float radius) => Sight.Sees(center, radius);

    /// <summary>What the camera sees now, for testing many spheres against the same view.</summary>
    internal ViewArea Sight => new(Center, HalfWidth, OrthographicSize, View == CameraView.TopDown);

    internal readonly struct ViewArea(Vector2 center, float halfWidth, float halfHeight, bool topDown)
    {
        public bool Sees(Vector3 point, float radius)
        {
            float u = point.X;
            float v = topDown ? point.Z : point.Y;
            return MathF.Abs(u - center.X) <= halfWidth + radius && MathF.Abs(v - center.Y) <= halfHeight + radius;
        }
    }

    /// <summary>The visible rectangle in world units (x and z, or x and y for the front view).</summary>
    public (float MinX, float MaxX, float MinY, float MaxY) VisibleRect
    {
        get
        {
            var c = Center;
            return (c.X - HalfWidth, c.X + HalfWidth, c.Y - OrthographicSize, c.Y + OrthographicSize);
        }
    }
}
