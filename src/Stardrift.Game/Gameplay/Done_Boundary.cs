/*
 * Four edges that Done_EvasiveManeuver clamps a ship's x and z to each physics step; swapped edges
 * yield the minimum.
 */
namespace Stardrift.Game.Gameplay;

/// <summary>The play-field rectangle in world units.</summary>
[Serializable]
public sealed class Done_Boundary
{
    public float xMin, xMax, zMin, zMax;

    public Done_Boundary() { }

    public Done_Boundary(float xMin, float xMax, float zMin, float zMax)
    {
        this.xMin = xMin;
        this.xMax = xMax;
        this.zMin = zMin;
        this.zMax = zMax;
    }
}
