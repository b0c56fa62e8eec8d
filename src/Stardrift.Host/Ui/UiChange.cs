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

    /// <summary>The component's look changed in a way a setter does not show (its text, a held press).</summary>
    public static void Changed(Component c) => c.Object?.UiChanged();
}
