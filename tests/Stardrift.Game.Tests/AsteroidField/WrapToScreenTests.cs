/*
 * Checks that an object with WrapToScreen that leaves the camera's view comes back at the opposite
 * side, and that a resized screen moves the edges. Each test places an object in the fixture's
 * world, runs a tick and reads its position.
 */
using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.AsteroidField;

public class WrapToScreenTests
{
    // The field's camera shows 15.75 × 28 on the 720 × 1280 screen: edges at x = ±7.875 and y = ±14.
    [Theory]
    [InlineData(8f, 1f, -7.75f, 1f)]
    [InlineData(-8f, -2f, 7.75f, -2f)]
    [InlineData(3f, 14.5f, 3f, -13.5f)]
    [InlineData(-3f, -14.5f, -3f, 13.5f)]
    [InlineData(8f, -14.5f, -7.75f, 13.5f)]
    [InlineData(7.8f, 13.9f, 7.8f, 13.9f)]
    public void An_object_past_an_edge_comes_back_one_screen_further_on_at_the_other(float x, float y, float wx, float wy)
    {
        using var world = FieldFixture.Create();
        // The shift is the full view size, not a jump to the edge: x = 8 gives 8 - 15.75 = -7.75,
        // and y = 14.5 gives 14.5 - 28 = -13.5.
        SceneObject rock = world.Object("Rock").At(x, y, 0f).With<WrapToScreen>();

        world.Ticks(1);

        Assert.Equal(wx, rock.Position.X, 4);
        Assert.Equal(wy, rock.Position.Y, 4);
        Assert.Equal(0f, rock.Position.Z);
    }

    [Fact]
    public void After_the_screen_changes_size_the_edges_are_measured_again_before_the_next_wrap()
    {
        using var world = FieldFixture.Create();
        SceneObject rock = world.Object("Rock").At(0f, 0f, 0f).With<WrapToScreen>();
        var wrap = rock.GetComponent<WrapToScreen>()!;
        // This tick measures the 720-wide screen, so the width set below is a real change.
        world.Ticks(1);
        Assert.Equal(7.875f, wrap.horizontalEdge, 4);

        // A square screen is 28 wide: x = 10 is still on it.
        world.Platform.ScreenWidth = 1280;
        // With the old edge of 7.875 this would wrap to 10 - 15.75 = -5.75.
        rock.Position = new Vector3(10f, 0f, 0f);
        world.Ticks(1);

        Assert.Equal(10f, rock.Position.X, 4);
        Assert.Equal(1280, wrap.oldScreenWidth);
        Assert.Equal(14f, wrap.horizontalEdge, 4);
        Assert.Equal(new Vector3(28f, 0f, 0f), wrap.horizontalOffset);
        Assert.Equal(new Vector3(0f, 28f, 0f), wrap.verticalOffset);

        rock.Position = new Vector3(14.5f, 0f, 0f);
        world.Ticks(1);
        Assert.Equal(-13.5f, rock.Position.X, 4);
    }
}
