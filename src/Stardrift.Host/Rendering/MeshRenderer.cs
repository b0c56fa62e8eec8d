using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Rendering;

/// <summary>Draws a mesh at its object's transform. Hiding it is disabling it.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw; null draws nothing and is never seen by the camera.</summary>
    public MeshData? Mesh { get; set; }
    /// <summary>The colour the mesh is lit in (multiplied with its vertex colours, if it has any); an alpha below 1 draws it see-through.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Light the object gives off itself (bolts, explosions, engine glow).</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>
    /// Drawn as light added to whatever is behind it, brightest in the middle and fading towards the rim: fireballs
    /// and flashes. Its emission is the light; the colour's alpha scales it.
    /// </summary>
    public bool Glow { get; set; }

    /// <summary>Drawn after the UI (3D objects placed over UI elements).</summary>
    public bool OverUi { get; set; }

    /// <summary>Seen by the camera as of the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Whether the mesh is drawn: the same switch as <see cref="Component.Enabled"/>, named for what it does to a renderer.</summary>
    public bool Shown
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Drawn blended over what is behind it, after the solid meshes: an alpha below 1 on a renderer that does not glow.</summary>
    public bool IsTransparent => !Glow && Color.A < 0.999f;

    /// <summary>A sphere around the mesh in world space.</summary>
    public void GetWorldBounds(out Vector3 center, out float radius)
    {
        center = Object.Position;
        var s = Object.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        radius = (Mesh?.Radius ?? 0f) * scale;
    }

    internal override void Attach() => World.Rendering.Register(this);

    internal override void Detach() => World.Rendering.RendererLeft();
}
