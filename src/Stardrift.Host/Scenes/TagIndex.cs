namespace Stardrift.Host.Scenes;

/// <summary>
/// The world's objects by tag, each tag's objects in creation order so that "the first" is stable. Each tag's list runs
/// through the objects themselves: an object that leaves the scene or changes its tag is unlinked where it is, without
/// a search, a shift of the others or a look-up of its tag.
/// </summary>
internal sealed class TagIndex
{
    /// <summary>The objects of one tag, oldest first.</summary>
    internal sealed class Bucket
    {
        public SceneObject? First, Last;
    }

    private const string Untagged = "Untagged";

    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);
    private readonly Bucket _untagged = new();
    // Tags are nearly always the same few constant strings: the last one asked for is found without hashing it.
    private string? _lastTag;
    private Bucket? _lastBucket;

    public TagIndex() => _byTag[Untagged] = _untagged;

    public void Add(SceneObject obj, string tag)
    {
        var bucket = BucketFor(tag, create: true)!;
        obj.TagBucket = bucket;
        // Objects are nearly always added as the newest of their tag, so the place is found from the end.
        var before = bucket.Last;
        while (before != null && before.Id > obj.Id) before = before.PrevTagged;
        obj.PrevTagged = before;
        obj.NextTagged = before == null ? bucket.First : before.NextTagged;
        if (obj.NextTagged != null) obj.NextTagged.PrevTagged = obj;
        else bucket.Last = obj;
        if (before != null) before.NextTagged = obj;
        else bucket.First = obj;
    }

    /// <summary>Takes the object out of its tag's list (it left the scene or changes its tag).</summary>
    public static void Remove(SceneObject obj)
    {
        var bucket = obj.TagBucket;
        if (bucket == null) return;
        if (obj.PrevTagged != null) obj.PrevTagged.NextTagged = obj.NextTagged;
        else bucket.First = obj.NextTagged;
        if (obj.NextTagged != null) obj.NextTagged.PrevTagged = obj.PrevTagged;
        else bucket.Last = obj.PrevTagged;
        obj.PrevTagged = obj.NextTagged = null;
        obj.TagBucket = null;
    }

    /// <summary>Moves the object to its new tag's list; an object that has left the scene is in none.</summary>
    public void Retag(SceneObject obj, string newTag)
    {
        if (obj.IsRemoved) return;
        Remove(obj);
        Add(obj, newTag);
    }

    /// <summary>The first active object with this tag (objects destroyed this frame included).</summary>
    public SceneObject? First(string tag)
    {
        for (var o = BucketFor(tag, create: false)?.First; o != null; o = o.NextTagged)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/> (cleared first).</summary>
    public int All(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (var o = BucketFor(tag, create: false)?.First; o != null; o = o.NextTagged)
            if (o.ActiveInHierarchy) results.Add(o);
        return results.Count;
    }

    /// <summary>Active objects with this tag that are not destroyed.</summary>
    public int Count(string tag)
    {
        int n = 0;
        for (var o = BucketFor(tag, create: false)?.First; o != null; o = o.NextTagged)
            if (o.ActiveInHierarchy && !o.IsDestroyed) n++;
        return n;
    }

    private Bucket? BucketFor(string tag, bool create)
    {
        if (ReferenceEquals(tag, Untagged)) return _untagged;
        if (ReferenceEquals(tag, _lastTag)) return _lastBucket;
        if (!_byTag.TryGetValue(tag, out var bucket))
        {
            if (!create) return null;
            _byTag[tag] = bucket = new Bucket();
        }
        _lastTag = tag;
        _lastBucket = bucket;
        return bucket;
    }
}
