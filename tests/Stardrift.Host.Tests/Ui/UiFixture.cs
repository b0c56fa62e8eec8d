using System.Numerics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

/// <summary>A headless world with a screen of the given size, an event system and one screen canvas.</summary>
internal sealed class UiFixture
{
    public readonly World World;
    public readonly SceneObject Canvas;

    public UiFixture(int width = 720, int height = 1280, bool eventSystem = true, bool throwOnError = true)
    {
        World = throwOnError ? TestWorld.Create() : new World(new WorldOptions());
        World.Platform.ScreenWidth = width;
        World.Platform.ScreenHeight = height;
        if (eventSystem) World.Object("EventSystem").EventSystem();
        Canvas = World.Object("Canvas").Canvas();
    }

    public UiSystem Ui => UiSystem.For(World);

    /// <summary>A UI object under the canvas (or <paramref name="parent"/>) centred at a reference point (y up).</summary>
    public ObjectBuilder Element(string name, Vector2 center, Vector2 size, SceneObject? parent = null) =>
        World.Object(name).Parent(parent ?? Canvas).UiRect(Vector2.Zero, new Vector2(0.5f), center, size);

    /// <summary>The screen point (y up) of a reference point.</summary>
    public Vector2 Screen(Vector2 reference) => Ui.ReferenceToScreen(reference);

    public void Press(Vector2 reference) => Frame(true, reference);
    public void Release(Vector2 reference) => Frame(false, reference);

    /// <summary>Feeds the pointer at a reference point and plays one frame.</summary>
    public void Frame(bool down, Vector2 reference)
    {
        World.Input.FeedPointer(down, Screen(reference));
        World.Step();
    }

    public void Tap(Vector2 reference)
    {
        Press(reference);
        Release(reference);
    }

    public List<UiDrawCommand> Commands(UiDrawKind kind)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in Ui.DrawList)
            if (c.Kind == kind) list.Add(c);
        return list;
    }

    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (var c in Ui.DrawList)
            if (c.Kind == UiDrawKind.Text) list.Add(c.Text!);
        return list;
    }
}
