using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// The field's canvas: the number of the current field, and a dark backdrop behind the game-over line that the level
/// manager writes while the game is over. The text changes only when the field does.
/// </summary>
public sealed class FieldHud : Behaviour
{
    public const string FieldCaption = "FIELD ";

    /// <summary>The caption before the field's number, in the player's language.</summary>
    public string fieldCaption = FieldCaption;

    public LevelManager? levelManager;
    public Label? fieldLabel;
    public SceneObject? gameOverBackdrop;

    private int _fieldShown = int.MinValue;

    protected override void FrameStep()
    {
        if (levelManager == null || !levelManager.Object.Exists) return;
        int field = levelManager.level;
        if (fieldLabel != null && field != _fieldShown)
        {
            _fieldShown = field;
            fieldLabel.Text = fieldCaption + field.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (gameOverBackdrop != null && gameOverBackdrop.ActiveSelf != levelManager.gameOver)
            gameOverBackdrop.SetActive(levelManager.gameOver);
    }
}
