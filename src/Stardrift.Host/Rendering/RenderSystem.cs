namespace Stardrift.Host.Rendering;

/// <summary>The renderers of the world, in creation order, and the camera's visibility bookkeeping.</summary>
public sealed class RenderSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly World _world;

    internal RenderSystem(World world) => _world = world;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void Register(MeshRenderer r) => _renderers.Add(r);

    internal void ForgetRemoved() => _renderers.RemoveAll(static r => r.Object.IsRemoved);

    /// <summary>Decides what the camera sees; an object that drops out of view hears "became invisible".</summary>
    internal void UpdateVisibility()
    {
        var cam = _world.Camera;
        int count = _renderers.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _renderers[i];
            bool seen = false;
            if (r.IsActiveAndEnabled && r.Mesh != null)
            {
                r.GetWorldBounds(out var c, out var radius);
                seen = cam.Sees(c, radius);
            }
            if (r.IsVisible && !seen && !r.Object.IsDestroyed)
            {
                r.IsVisible = false;
                _world.Hooks.BecameInvisible(r.Object);
                continue;
            }
            r.IsVisible = seen;
        }
    }
}
