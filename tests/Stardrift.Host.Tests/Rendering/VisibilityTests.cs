/*
 * Tests when a renderer counts as out of the camera's view and when its object is told so. Each
 * test gives an object a Recorder that writes to a log, runs some frames, then counts the lines
 * ending in "invisible" and reads IsVisible. The message marks the change from seen to unseen, so
 * an object that was never in view gets none, and neither does one that is deactivated or
 * destroyed.
 */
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
        // The default view reaches only to z = 10, so z = 30 starts out of sight, and flying on
        // along +z keeps it there.
        var start = how == "never seen" ? new Vector3(0, 0, 30) : Vector3.Zero;
        SceneObject bolt = world.Object("bolt").At(start).Renderer(TestWorld.Triangle, Rgba.White)
            .With<RigidBody>(b => b.IsKinematic = true).With<Recorder>(r => r.Log = log);
        var renderer = bolt.GetComponent<MeshRenderer>()!;
        // Lets the renderer be seen before the change; without that there would be no view to
        // leave.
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
        // At 20 m/s the bolt passes 10.5 m after about 32 frames; the rest of the 120 would reveal
        // a message repeated while it is out of view.
        world.Run(120);

        Assert.Equal(expected, log.Count(l => l.EndsWith("invisible", StringComparison.Ordinal)));
        if (how != "destroyed") Assert.False(renderer.IsVisible);
        if (how == "flies out")
        {
            // Out of view once its bounds (0.5 m) are past the top edge at z = 10.
            Assert.True(bolt.Position.Z > 10.5f);
        }
    }

    // Each view judges by the plane it looks at: leaving across the top of the screen is leaving the view, moving
    // along the line of sight is not.
    [Theory]
    [InlineData(CameraView.TopDown, 0f, 0f, 20f, true)]
    [InlineData(CameraView.TopDown, 0f, 20f, 0f, false)]
    [InlineData(CameraView.TopDown, 12f, 0f, 0f, true)]
    [InlineData(CameraView.Front, 0f, 20f, 0f, true)]
    [InlineData(CameraView.Front, 0f, 0f, 20f, false)]
    [InlineData(CameraView.Front, -12f, 0f, 0f, true)]
    public void Became_invisible_follows_the_plane_the_camera_looks_at(CameraView view, float vx, float vy, float vz, bool leaves)
    {
        using var world = TestWorld.Create();
        world.Camera.View = view;
        world.Camera.Position = view == CameraView.Front ? new Vector3(0, 0, -10) : new Vector3(0, 20, 0);
        var log = new List<string>();
        SceneObject rock = world.Object("rock").Renderer(TestWorld.Triangle, Rgba.White)
            .With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = new Vector3(vx, vy, vz); })
            .With<Recorder>(r => r.Log = log);
        var renderer = rock.GetComponent<MeshRenderer>()!;

        // One second takes the rock 20 m or 12 m, past the edges 10 m up and 5.625 m sideways, so
        // where it stays visible the direction is the reason, not too short a way.
        world.Run(60);

        Assert.Equal(leaves ? 1 : 0, log.Count(l => l.EndsWith("invisible", StringComparison.Ordinal)));
        Assert.Equal(!leaves, renderer.IsVisible);
    }
}
