using System.Runtime.InteropServices;

namespace Stardrift.Host.Scenes;

/// <summary>
/// Takes what has left the scene out of one of the world's lists in a single pass, in place, keeping the order of
/// the rest (a test of a flag per entry, no call through a delegate); the freed end of the list is cleared so that
/// nothing that left is kept alive.
/// </summary>
internal static class RemovedEntries
{
    public static void Compact<T>(List<T> list) where T : Component
    {
        var span = CollectionsMarshal.AsSpan(list);
        int first = 0;
        while (first < span.Length && !span[first].Object.IsRemoved) first++;
        if (first == span.Length) return;
        int kept = first;
        for (int i = first + 1; i < span.Length; i++)
        {
            var entry = span[i];
            if (!entry.Object.IsRemoved) span[kept++] = entry;
        }
        span[kept..].Clear();
        CollectionsMarshal.SetCount(list, kept);
    }
}
