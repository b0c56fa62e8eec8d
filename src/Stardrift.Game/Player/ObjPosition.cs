using System.Globalization;
using System.Numerics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Player;

/// <summary>
/// Keeps <see cref="obj1"/> (and <see cref="obj2"/>) on the field under this UI element, showing them again whenever
/// they are hidden, and shows <see cref="Amount"/> in <see cref="TextAmount"/> (the shop's models and prices).
/// </summary>
public sealed class ObjPosition : Behaviour
{
    public Vector3 worldCoordinates;
    public SceneObject? obj1;
    public float obj1ofsetx;
    public float obj1ofsety;
    public float obj1ofsetz;
    public SceneObject? obj2;
    public float obj2ofset;
    public Label? TextAmount;
    public int Amount;

    private string? _shownText;
    private int _shownValue;

    protected override void OnStart()
    {
        worldCoordinates = GemInCanvas.UnderElement(this);
        ObjPos();
    }

    protected override void FrameStep()
    {
        if (obj1 != null && obj1.Exists && !obj1.ActiveInHierarchy)
        {
            worldCoordinates = GemInCanvas.UnderElement(this);
            ObjPos();
        }
    }

    public void ObjPos()
    {
        if (obj1 != null)
        {
            obj1.SetActive(true);
            obj1.Position = new Vector3(worldCoordinates.X + obj1ofsetx, 0f, worldCoordinates.Z + obj1ofsetz);
        }
        if (obj2 != null)
        {
            obj2.SetActive(true);
            obj2.Position = new Vector3(worldCoordinates.X + obj2ofset, 0f, worldCoordinates.Z);
        }
        if (Amount != 0 && TextAmount != null)
        {
            // Formatted again only when the amount or the label has changed since, so a hidden parent costs nothing.
            if (_shownText == null || !ReferenceEquals(TextAmount.Text, _shownText) || _shownValue != Amount)
            {
                _shownText = TextAmount.Text = Amount.ToString(CultureInfo.InvariantCulture);
                _shownValue = Amount;
            }
        }
    }
}
