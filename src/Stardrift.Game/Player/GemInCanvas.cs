using System.Numerics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Player;

/// <summary>Two seconds after start, shows <see cref="obj1"/> on the field under this UI element (a gem icon beside
/// the gem count).</summary>
public sealed class GemInCanvas : Behaviour
{
    public Vector3 worldCoordinates;
    public SceneObject? obj1;
    public float obj1ofsetx;
    public float obj1ofsety;
    public float obj1ofsetz;

    protected override void OnStart() => StartSequence(Place());

    public IEnumerator<Wait> Place()
    {
        yield return Wait.Seconds(2f);
        if (obj1 == null) yield break;
        obj1.SetActive(true);
        var w = UnderElement(this);
        worldCoordinates = w;
        obj1.Position = new Vector3(w.X + obj1ofsetx, 0f, w.Z + obj1ofsetz);
    }

    /// <summary>The world point under a behaviour's object: the screen point of its UI rect when it has one, else its
    /// position read as a screen point (x, y and depth).</summary>
    internal static Vector3 UnderElement(Behaviour b)
    {
        var rect = b.Object.GetComponent<UiRect>();
        var screen = rect != null ? new Vector3(rect.ScreenPoint, 0f) : b.Object.Position;
        return b.World.Camera.ScreenToWorldPoint(screen);
    }
}
