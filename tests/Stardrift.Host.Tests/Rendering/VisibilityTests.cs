using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Rendering;

public class VisibilityTests
{
    [Theory]
    [InlineData("flies out", 1)]
    [InlineData("hidden", 1)]
    [InlineData("deactivated", 0)]
    [InlineData("destroyed", 0)]
    [InlineData("never seen", 0)]
    public void An_object_hears_became_invisible_once_when_its_renderer_leaves_the_view(string how, int expected)
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var start = how == "never seen" ? new Vector3(0, 0, 30) : Vector3.Zero;
        SceneObject bolt = world.Object("bolt").At(start).Renderer(TestWorld.Triangle, Rgba.White)
            .With<RigidBody>(b => b.IsKinematic = true).With<Recorder>(r => r.Log = log);
        var renderer = bolt.GetComponent<MeshRenderer>()!;
        world.Run(2);
        Assert.Equal(how != "never seen", renderer.IsVisible);

        switch (how)
        {
            case "flies out":
            case "never seen": bolt.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20); break;
            case "hidden": renderer.Shown = false; break;
            case "deactivated": bolt.SetActive(false); break;
            case "destroyed": world.Destroy(bolt); break;
        }
        world.Run(120);

        Assert.Equal(expected, log.Count(l => l.EndsWith("invisible")));
        if (how != "destroyed") Assert.False(renderer.IsVisible);
        if (how == "flies out")
        {
            // Out of view once its bounds (0.5 m) are past the top edge at z = 10.
            Assert.True(bolt.Position.Z > 10.5f);
        }
    }
}
