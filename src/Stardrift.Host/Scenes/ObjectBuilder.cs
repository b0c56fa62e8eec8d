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
    /// <summary>A builder for an object that already exists.</summary>
    public ObjectBuilder(SceneObject obj) => Object = obj;

    /// <summary>The object being built.</summary>
    public SceneObject Object { get; }

    /// <summary>The object being built, so a builder can be passed wherever an object is wanted.</summary>
    public static implicit operator SceneObject(ObjectBuilder b) => b.Object;

    /// <summary>Sets the object's tag.</summary>
    public ObjectBuilder Tag(string tag) { Object.Tag = tag; return this; }

    /// <summary>Sets the local position (the world position of a root object).</summary>
    public ObjectBuilder At(Vector3 position) { Object.LocalPosition = position; return this; }
    /// <summary>Sets the local position (the world position of a root object).</summary>
    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Sets the local rotation.</summary>
    public ObjectBuilder Rotated(Quaternion rotation) { Object.LocalRotation = rotation; return this; }

    /// <summary>Rotation from angles in degrees about x, y and z (z first, then x, then y).</summary>
    public ObjectBuilder Euler(float x, float y, float z) => Rotated(Rotations.Euler(x, y, z));

    /// <summary>Scales the object by <paramref name="s"/> on every axis.</summary>
    public ObjectBuilder Scale(float s) { Object.LocalScale = new Vector3(s); return this; }
    /// <summary>Sets the local scale.</summary>
    public ObjectBuilder Scale(Vector3 s) { Object.LocalScale = s; return this; }

    /// <summary>Sets the object's own active flag; an inactive object's behaviours load when it is first activated.</summary>
    public ObjectBuilder Active(bool active) { Object.SetActive(active); return this; }

    /// <summary>Puts the object's colliders on collision layer <paramref name="layer"/> (0 to 31).</summary>
    public ObjectBuilder Layer(int layer) { Object.Layer = layer; return this; }

    /// <summary>Keeps the object across scene loads (meant for root objects).</summary>
    public ObjectBuilder Persistent() { Object.Persistent = true; return this; }

    /// <summary>Hangs the object under <paramref name="parent"/>; its local position and rotation count from there.</summary>
    public ObjectBuilder Parent(SceneObject parent) { Object.SetParent(parent, keepWorldPosition: false); return this; }

    /// <summary>Hangs <paramref name="child"/> under this object; the child's local position and rotation count from here.</summary>
    public ObjectBuilder Child(SceneObject child) { child.SetParent(Object, keepWorldPosition: false); return this; }

    /// <summary>Adds a sphere collider of <paramref name="radius"/> (before the object's scale) around <paramref name="center"/>, solid or a trigger.</summary>
    public ObjectBuilder Sphere(float radius, bool trigger = false, Vector3 center = default) =>
        With((radius, trigger, center), static (SphereCollider c, (float Radius, bool Trigger, Vector3 Center) s) =>
        {
            c.Radius = s.Radius;
            c.IsTrigger = s.Trigger;
            c.Center = s.Center;
        });

    /// <summary>Adds a box collider of <paramref name="size"/> (full edge lengths, before the object's scale) around <paramref name="center"/>, solid or a trigger.</summary>
    public ObjectBuilder Box(Vector3 size, bool trigger = false, Vector3 center = default) =>
        With((size, trigger, center), static (BoxCollider c, (Vector3 Size, bool Trigger, Vector3 Center) s) =>
        {
            c.Size = s.Size;
            c.IsTrigger = s.Trigger;
            c.Center = s.Center;
        });

    /// <summary>Adds a capsule collider of <paramref name="radius"/> and overall <paramref name="height"/> along axis <paramref name="direction"/> (0 x, 1 y, 2 z), solid or a trigger.</summary>
    public ObjectBuilder Capsule(float radius, float height, int direction = 2, bool trigger = false, Vector3 center = default) =>
        With((radius, height, direction, trigger, center),
            static (CapsuleCollider c, (float Radius, float Height, int Direction, bool Trigger, Vector3 Center) s) =>
            {
                c.Radius = s.Radius;
                c.Height = s.Height;
                c.Direction = s.Direction;
                c.IsTrigger = s.Trigger;
                c.Center = s.Center;
            });

    /// <summary>Adds a rigid body of <paramref name="mass"/>; a kinematic one moves by its velocity but ignores forces, impulses and contact pushes.</summary>
    public ObjectBuilder Body(float mass = 1f, bool kinematic = false) =>
        With((mass, kinematic), static (RigidBody b, (float Mass, bool Kinematic) s) =>
        {
            b.Mass = s.Mass;
            b.IsKinematic = s.Kinematic;
        });

    /// <summary>Adds a renderer of <paramref name="mesh"/> in <paramref name="color"/>, with <paramref name="emission"/> light of its own; <paramref name="overUi"/> draws it over the UI.</summary>
    public ObjectBuilder Renderer(MeshData mesh, Rgba color, Rgba emission = default, bool overUi = false) =>
        With((mesh, color, emission, overUi), static (MeshRenderer r, (MeshData Mesh, Rgba Color, Rgba Emission, bool OverUi) s) =>
        {
            r.Mesh = s.Mesh;
            r.Color = s.Color;
            r.Emission = s.Emission;
            r.OverUi = s.OverUi;
        });

    /// <summary>A renderer that adds <paramref name="light"/> to the picture behind it (see <see cref="MeshRenderer.Glow"/>).</summary>
    public ObjectBuilder GlowRenderer(MeshData mesh, Rgba light) =>
        With((mesh, light), static (MeshRenderer r, (MeshData Mesh, Rgba Light) s) =>
        {
            r.Mesh = s.Mesh;
            r.Color = Rgba.White;
            r.Emission = s.Light;
            r.Glow = true;
        });

    /// <summary>Adds an audio source with <paramref name="clip"/>; <paramref name="playOnLoad"/> starts it when the object is created active.</summary>
    public ObjectBuilder Audio(AudioClip? clip = null, float volume = 1f, bool loop = false, bool playOnLoad = false) =>
        With((clip, volume, loop, playOnLoad), static (AudioSource a, (AudioClip? Clip, float Volume, bool Loop, bool PlayOnLoad) s) =>
        {
            a.Clip = s.Clip;
            a.Volume = s.Volume;
            a.Loop = s.Loop;
            a.PlayOnLoad = s.PlayOnLoad;
        });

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

    /// <summary>
    /// Adds a component, lets <paramref name="configure"/> set its fields from <paramref name="state"/>, then runs its
    /// load hooks. With a static lambda nothing is allocated but the component: what it needs comes in the state
    /// rather than in a closure made afresh for every object.
    /// </summary>
    public ObjectBuilder With<T, TState>(TState state, Action<T, TState> configure) where T : Component, new()
    {
        var loads = Object.World.Loads;
        loads.BeginDefer();
        try
        {
            configure(Object.AddComponent<T>(), state);
        }
        finally
        {
            loads.EndDefer();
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

/// <summary>Rotations from angles in degrees, as scene data writes them.</summary>
public static class Rotations
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Rotation from angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) => Maths.PortableRotation.YawPitchRoll(y * Deg, x * Deg, z * Deg);

    /// <summary>A heading about the vertical axis: 0 points along +z, 90 along +x.</summary>
    public static Quaternion Heading(float degrees) => Maths.PortableRotation.AxisAngle(new Vector3(0f, 1f, 0f), degrees * Deg);
}
