/*
 * Builds random pairs of a trigger sphere and a box or second sphere, and requires Overlap.Touch
 * and Overlap.Test to give the same answer in either argument order.
 */
using System.Numerics;
using FsCheck.Xunit;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Maps any int to a thousandth step from 0 up to, but not including, span: -1500 with span 6
    /// gives 500 / 1000 * 6 = 3. The remainder is taken before Abs, which would throw on
    /// int.MinValue.
    /// </summary>
    private static float Unit(int v, float span) => (Math.Abs(v % 1000) / 1000f) * span;

    // Trigger pairs use the touch-only test; it must agree with the full contact test on every shape pair it covers.
    [Property(MaxTest = 400)]
    public bool The_touch_test_agrees_with_the_contact_test(int x, int z, int r, int bx, int bz, int sx, int sz, int angle, bool sphereFirst, bool twoSpheres)
    {
        using var world = TestWorld.Create();
        SceneObject sphere = world.Object("s").At(Unit(x, 6) - 3, 0, Unit(z, 6) - 3).Sphere(0.1f + Unit(r, 1.5f), trigger: true);
        SceneObject other = twoSpheres
            ? world.Object("o").At(Unit(bx, 4) - 2, 0, Unit(bz, 4) - 2).Sphere(0.1f + Unit(sx, 1.5f))
            : world.Object("o").At(Unit(bx, 4) - 2, 0, Unit(bz, 4) - 2).Euler(0, angle % 4 == 0 ? 0 : Unit(angle, 360), 0)
                .Box(new Vector3(0.2f + Unit(sx, 3), 1, 0.2f + Unit(sz, 3)));
        var a = sphere.GetComponent<Collider>()!;
        var b = other.GetComponent<Collider>()!;
        // No tick runs here, so both world shapes are refreshed by hand before being compared.
        a.RefreshWorldShape();
        b.RefreshWorldShape();
        if (!sphereFirst) (a, b) = (b, a);
        return Overlap.Touch(a, b) == Overlap.Test(a, b, out _, out _);
    }
}
