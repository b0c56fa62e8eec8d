namespace Stardrift.Host.Scenes;

/// <summary>Scenes by build index. A load requested during a frame is carried out at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly record struct Entry(string Name, Action<World> Build);

    private readonly World _world;
    private readonly Dictionary<int, Entry> _scenes = new();
    private int _requested = -1;

    internal SceneManager(World world) => _world = world;

    /// <summary>The build index of the scene loaded last; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>The name of the scene loaded last; "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Adds a scene under <paramref name="buildIndex"/>, replacing one registered there before; <paramref name="build"/> creates its objects.</summary>
    public void Register(int buildIndex, string name, Action<World> build) => _scenes[buildIndex] = new Entry(name, build);

    /// <summary>Replaces every object that is not persistent by the scene's objects, at the end of this frame
    /// (at once when no frame is running).</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            _world.Log.Write($"Scene {buildIndex} does not exist");
            return;
        }
        _requested = buildIndex;
        if (!_world.InFrame) CarryOutRequest();
    }

    internal bool CarryOutRequest()
    {
        if (_requested < 0) return false;
        int index = _requested;
        _requested = -1;
        var entry = _scenes[index];
        _world.RemoveNonPersistent();
        ActiveSceneIndex = index;
        ActiveSceneName = entry.Name;
        _world.BuildScene(entry.Build);
        _world.Hooks.SceneLoaded(index);
        return true;
    }
}
