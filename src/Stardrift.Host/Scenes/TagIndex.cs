namespace Stardrift.Host.Scenes;

/// <summary>The world's objects by tag, each tag's list in creation order so that "the first" is stable.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > obj.Id) at--;
        list.Insert(at, obj);
    }

    public void Remove(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        // The list is in creation order, so the object is found by its id without comparing it with every other.
        int lo = 0, hi = list.Count - 1, id = obj.Id;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int at = list[mid].Id;
            if (at == id)
            {
                list.RemoveAt(mid);
                return;
            }
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        Remove(obj, oldTag);
        Add(obj, newTag);
    }

    /// <summary>The first active object with this tag (objects destroyed this frame included).</summary>
    public SceneObject? First(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/> (cleared first).</summary>
    public int All(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
        return results.Count;
    }

    /// <summary>Active objects with this tag that are not destroyed.</summary>
    public int Count(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) n++;
        return n;
    }
}
