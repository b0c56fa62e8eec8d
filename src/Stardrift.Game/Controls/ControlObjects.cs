using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Controls;

/// <summary>
/// The on-screen controls of the three control schemes, in the order of the scheme numbers: 0 the touch area
/// (the ship follows the finger), 1 the joystick, 2 the direction pad. The ship keeps exactly the current one active.
/// </summary>
public static class ControlObjects
{
    public const int Touch = 0;
    public const int Joystick = 1;
    public const int DirectionPad = 2;

    public static readonly string[] Names = ["TouchArea", "Joystick", "DirectionPad"];

    /// <summary>Where the joystick and the pad sit: the bottom-left corner, clear of the weapon-switch button.</summary>
    private static readonly Vector2 StickCenter = new(180f, 210f);

    /// <summary>Builds the three control objects under <paramref name="canvas"/>, all inactive until the ship picks one.</summary>
    public static SceneObject[] Build(World world, SceneObject canvas)
    {
        var touch = world.Object(Names[Touch]).Parent(canvas)
            .With<UiRect>(r => r.Stretch = true)
            .With<TouchArea>()
            .Active(false)
            .Object;

        var stick = world.Object(Names[Joystick]).Parent(canvas)
            .With<UiRect>(r => BottomLeft(r, new Vector2(250f, 250f)))
            .With<OnScreenJoystick>(j =>
            {
                j.Radius = 95f;
                j.BaseColor = new Rgba(0.6f, 0.8f, 1f, 0.22f);
                j.KnobColor = new Rgba(0.75f, 0.9f, 1f, 0.6f);
            })
            .Active(false)
            .Object;

        var pad = world.Object(Names[DirectionPad]).Parent(canvas)
            .With<UiRect>(r => BottomLeft(r, new Vector2(270f, 270f)))
            .With<DirectionPad>(d =>
            {
                d.ArrowColor = new Rgba(0.6f, 0.8f, 1f, 0.3f);
                d.PressedColor = new Rgba(0.75f, 0.9f, 1f, 0.7f);
            })
            .Active(false)
            .Object;

        return [touch, stick, pad];
    }

    /// <summary>The control objects under <paramref name="canvas"/>, in scheme order; a missing one stays null.</summary>
    public static SceneObject[] Find(SceneObject canvas)
    {
        var found = new SceneObject[Names.Length];
        for (int i = 0; i < Names.Length; i++) found[i] = canvas.FindChild(Names[i])!;
        return found;
    }

    private static void BottomLeft(UiRect r, Vector2 size)
    {
        r.Anchor = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = StickCenter;
        r.Size = size;
    }
}
