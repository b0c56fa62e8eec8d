namespace Stardrift.Host.Scenes;

/// <summary>A blueprint of a scene object tree: a function that builds a fresh one each time.</summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    /// <summary>A template named <paramref name="name"/> that calls <paramref name="build"/> for each copy.</summary>
    /// <param name="name">The template's name, for the log and tests.</param>
    /// <param name="build">Builds one fresh object tree in the world and returns its root; it runs inside a deferred build, so the tree's load hooks run once it is complete.</param>
    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
