using System.Numerics;
using Stardrift.Host.Audio;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;

namespace Stardrift.Host.Scenes;

/// <summary>
/// Builds a scene object fluently:
/// <c>world.Object("Asteroid").Tag("Enemy").Sphere(0.6f, trigger: true).Body().With&lt;Mover&gt;(m => m.speed = -5)</c>.
/// Hooks of the new behaviours run after they are configured.
/// </summary>
public readonly struct ObjectBuilder
{
    public ObjectBuilder(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }

    public static implicit operator SceneObject(ObjectBuilder b) => b.Object;

    public ObjectBuilder Tag(string tag) { Object.Tag = tag; return this; }

    public ObjectBuilder At(Vector3 position) { Object.LocalPosition = position; return this; }
    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    public ObjectBuilder Rotated(Quaternion rotation) { Object.LocalRotation = rotation; return this; }

    /// <summary>Rotation from angles in degrees about x, y and z (z first, then x, then y).</summary>
    public ObjectBuilder Euler(float x, float y, float z) => Rotated(Rotations.Euler(x, y, z));

    public ObjectBuilder Scale(float s) { Object.LocalScale = new Vector3(s); return this; }
    public ObjectBuilder Scale(Vector3 s) { Object.LocalScale = s; return this; }

    public ObjectBuilder Active(bool active) { Object.SetActive(active); return this; }

    /// <summary>Puts the object's colliders on collision layer <paramref name="layer"/> (0 to 31).</summary>
    public ObjectBuilder Layer(int layer) { Object.Layer = layer; return this; }

    public ObjectBuilder Persistent() { Object.Persistent = true; return this; }

    public ObjectBuilder Parent(SceneObject parent) { Object.SetParent(parent, keepWorldPosition: false); return this; }

    public ObjectBuilder Child(SceneObject child) { child.SetParent(Object, keepWorldPosition: false); return this; }

    public ObjectBuilder Sphere(float radius, bool trigger = false, Vector3 center = default) =>
        With<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; c.Center = center; });

    public ObjectBuilder Box(Vector3 size, bool trigger = false, Vector3 center = default) =>
        With<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; c.Center = center; });

    public ObjectBuilder Capsule(float radius, float height, int direction = 2, bool trigger = false, Vector3 center = default) =>
        With<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Direction = direction; c.IsTrigger = trigger; c.Center = center; });

    public ObjectBuilder Body(float mass = 1f, bool kinematic = false) =>
        With<RigidBody>(b => { b.Mass = mass; b.IsKinematic = kinematic; });

    public ObjectBuilder Renderer(MeshData mesh, Rgba color, Rgba emission = default, bool overUi = false) =>
        With<MeshRenderer>(r => { r.Mesh = mesh; r.Color = color; r.Emission = emission; r.OverUi = overUi; });

    /// <summary>A renderer that adds <paramref name="light"/> to the picture behind it (see <see cref="MeshRenderer.Glow"/>).</summary>
    public ObjectBuilder GlowRenderer(MeshData mesh, Rgba light) =>
        With<MeshRenderer>(r => { r.Mesh = mesh; r.Color = Rgba.White; r.Emission = light; r.Glow = true; });

    public ObjectBuilder Audio(AudioClip? clip = null, float volume = 1f, bool loop = false, bool playOnLoad = false) =>
        With<AudioSource>(a => { a.Clip = clip; a.Volume = volume; a.Loop = loop; a.PlayOnLoad = playOnLoad; });

    /// <summary>Adds a component, lets <paramref name="configure"/> set its fields, then runs its load hooks.</summary>
    public ObjectBuilder With<T>(Action<T>? configure = null) where T : Component, new()
    {
        var world = Object.World;
        world.Loads.BeginDefer();
        try
        {
            var c = Object.AddComponent<T>();
            configure?.Invoke(c);
        }
        finally
        {
            world.Loads.EndDefer();
        }
        return this;
    }

    /// <summary>Adds a component and hands it out, for wiring references between objects.</summary>
    public ObjectBuilder With<T>(out T component, Action<T>? configure = null) where T : Component, new()
    {
        var world = Object.World;
        world.Loads.BeginDefer();
        try
        {
            component = Object.AddComponent<T>();
            configure?.Invoke(component);
        }
        finally
        {
            world.Loads.EndDefer();
        }
        return this;
    }
}

public static class Rotations
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Rotation from angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) => Maths.PortableRotation.YawPitchRoll(y * Deg, x * Deg, z * Deg);

    /// <summary>A heading about the vertical axis: 0 points along +z, 90 along +x.</summary>
    public static Quaternion Heading(float degrees) => Maths.PortableRotation.AxisAngle(new Vector3(0f, 1f, 0f), degrees * Deg);
}
