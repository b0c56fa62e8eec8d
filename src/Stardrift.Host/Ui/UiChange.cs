using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>How a UI component tells its canvas that what it draws, or where, is no longer what the last layout made.</summary>
internal static class UiChange
{
    /// <summary>Stores a value the layout reads; only a real change asks for a new layout, so a behaviour that sets the
    /// same colour every frame costs nothing.</summary>
    public static void Set<T>(Component c, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed(c);
    }

    /// <summary>Something changed that can move, show or hide what the component's object draws, or what catches the pointer.</summary>
    public static void Changed(Component c) => c.Object?.UiChanged();

    /// <summary>Stores a value that only changes how the element looks where it already is (a colour, a text, a fill):
    /// its own commands are made again in their place, without laying out its canvas.</summary>
    public static void Look<T>(UiElement e, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Repaint(e);
    }

    /// <summary>The element looks different where it stands (a counting score, a held button).</summary>
    public static void Repaint(UiElement e) => e.LaidIn?.Repaint(e);
}
