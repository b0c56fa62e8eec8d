using System.Globalization;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Flow;

/// <summary>
/// Writes the gem-video button's label once: <see cref="Text1"/> and a space on the first line, then the gems a
/// finished video pays, a space and <see cref="Text2"/> on the second.
/// </summary>
public sealed class ButtonTextScript : Behaviour
{
    public Label? buttonText;
    public string Text1 = "";
    public string Text2 = "";
    public SceneObject? player;

    protected override void OnStart()
    {
        player = World.FindWithTag(Tags.Player);
        var controller = player?.GetComponent<Done_PlayerController>();
        if (controller == null)
        {
            World.Log.Write(GameLookup.NoPlayerController);
            return;
        }
        if (buttonText != null)
            buttonText.Text = Text1 + " \n" + controller.RewardForVideo.ToString(CultureInfo.InvariantCulture) + " " + Text2;
    }
}
