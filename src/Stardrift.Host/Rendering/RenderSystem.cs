using System.Numerics;
using System.Runtime.InteropServices;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Rendering;

/// <summary>The renderers of the world, in creation order, and the camera's visibility bookkeeping.</summary>
public sealed class RenderSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly World _world;

    internal RenderSystem(World world) => _world = world;

    /// <summary>Every renderer in the scene, in creation order, shown or not; the window draws from this list.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void Register(MeshRenderer r) => _renderers.Add(r);

    /// <summary>
    /// The matrix to draw <paramref name="renderer"/> with this frame: its object placed where the nearest rigid
    /// body at or above it is drawn between the last two physics ticks (see <see cref="Physics.PhysicsWorld.TryGetDrawPose"/>),
    /// children carried along with their body; its real transform where no body moves it. Game logic keeps the
    /// real positions.
    /// </summary>
    public Matrix4x4 DrawMatrix(MeshRenderer renderer)
    {
        var o = renderer.Object;
        for (var a = o; a != null; a = a.Parent)
        {
            var body = a.Body;
            if (body == null) continue;
            if (!_world.Physics.TryGetDrawPose(body, out var position, out var rotation)) break;
            if (a != o)
            {
                // Turn and move the child as its body is turned and moved from its real pose.
                var delta = rotation * Quaternion.Conjugate(a.Rotation);
                position += Vector3.Transform(o.Position - a.Position, delta);
                rotation = Quaternion.Normalize(delta * o.Rotation);
            }
            return Matrix4x4.CreateScale(o.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        return o.WorldMatrix;
    }

    private bool _renderersLeft;

    internal void RendererLeft() => _renderersLeft = true;

    internal void ForgetRemoved()
    {
        if (_renderersLeft) RemovedEntries.Compact(_renderers);
        _renderersLeft = false;
    }

    /// <summary>Decides what the camera sees; an object that drops out of view hears "became invisible".</summary>
    internal void UpdateVisibility()
    {
        // One view for the whole frame: the camera does not move while the renderers are tested.
        var sight = _world.Camera.Sight;
        // The renderers there are now: a hook that makes more may move the list, but not these.
        var renderers = CollectionsMarshal.AsSpan(_renderers);
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var o = r.Object;
            bool destroyed = o.IsDestroyed;
            bool seen = false;
            var mesh = r.Mesh;
            if (r.Enabled && o.ActiveInHierarchy && !destroyed && mesh != null)
            {
                // The bounds of GetWorldBounds, read straight from a root object's own fields.
                Vector3 c, s;
                if (o.Parent == null)
                {
                    c = o.LocalPosition;
                    s = o.LocalScale;
                }
                else
                {
                    c = o.Position;
                    s = o.LossyScale;
                }
                float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                seen = sight.Sees(c, mesh.Radius * scale);
            }
            if (r.IsVisible && !seen && !destroyed)
            {
                r.IsVisible = false;
                _world.Hooks.BecameInvisible(o);
                continue;
            }
            r.IsVisible = seen;
        }
    }
}
