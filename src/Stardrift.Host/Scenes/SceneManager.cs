namespace Stardrift.Host.Scenes;

/// <summary>Scenes by build index. A load requested during a frame is carried out at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly record struct Entry(string Name, Action<World> Build);

    private readonly World _world;
    private readonly Dictionary<int, Entry> _scenes = new();
    private int _requested = -1;

    internal SceneManager(World world) => _world = world;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    public int SceneCount => _scenes.Count;
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, Action<World> build) => _scenes[buildIndex] = new Entry(name, build);

    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var e) ? e.Name : "";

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

    public void Reload() => Load(ActiveSceneIndex);

    internal bool CarryOutRequest()
    {
        if (_requested < 0) return false;
        int index = _requested;
        _requested = -1;
        var entry = _scenes[index];
        _world.RemoveNonPersistent();
        ActiveSceneIndex = index;
        ActiveSceneName = entry.Name;
        LoadCount++;
        _world.BuildScene(entry.Build);
        _world.Hooks.SceneLoaded(index);
        return true;
    }
}
