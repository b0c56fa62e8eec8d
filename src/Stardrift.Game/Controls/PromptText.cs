using System.Text;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Controls;

/// <summary>
/// Writes its object's label from <see cref="template"/>, with every "{Action}" replaced by that action's key or pad
/// button on the device the player used last. It writes again only when the device or a binding changes.
/// </summary>
public sealed class PromptText : Behaviour
{
    public string template = "";

    private Label? _label;
    private Host.Input.InputDevice _device;
    private int _version = -1;
    private readonly StringBuilder _text = new();

    protected override void OnStart() => _label = GetComponent<Label>();

    protected override void FrameStep()
    {
        var input = World.Input;
        var device = input.LastDevice == Host.Input.InputDevice.Gamepad ? Host.Input.InputDevice.Gamepad : Host.Input.InputDevice.Keyboard;
        if (_label == null || (device == _device && _version == input.Bindings.Version)) return;
        _device = device;
        _version = input.Bindings.Version;
        _label.Text = Format(template);
    }

    /// <summary>The template with its actions' prompts filled in now.</summary>
    public string Format(string text) => Fill(World, text, _text);

    /// <summary>The template with every "{Action}" replaced by that action's prompt now, built in the given buffer.</summary>
    public static string Fill(Host.World world, string text, StringBuilder into)
    {
        into.Clear();
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('{', at);
            int close = open < 0 ? -1 : text.IndexOf('}', open);
            if (close < 0)
            {
                into.Append(text, at, text.Length - at);
                break;
            }
            into.Append(text, at, open - at);
            into.Append(PlayerBindings.Prompt(world, text.Substring(open + 1, close - open - 1)));
            at = close + 1;
        }
        return into.ToString();
    }
}
