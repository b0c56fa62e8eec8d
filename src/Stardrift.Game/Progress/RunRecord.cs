using Stardrift.Game.Scenes;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Progress;

/// <summary>
/// On the run's ship: what the finale tells of the whole run, the sectors flown and the game time spent in them
/// (pauses and the panels between sectors not counted).
/// </summary>
public sealed class RunRecord : Behaviour
{
    /// <summary>Level scenes entered in this run.</summary>
    public int sectors;

    /// <summary>Seconds of play inside the level scenes.</summary>
    public float seconds;

    protected override void OnStart() => Count(World.Scenes.ActiveSceneIndex);

    protected override void OnSceneLoaded(int buildIndex) => Count(buildIndex);

    private int _counted = -1;

    // The first sector is heard twice (the ship starts in it as it loads): each sector counts once.
    private void Count(int scene)
    {
        if (scene < LevelScenes.FirstLevel || scene > LevelScenes.LastLevel || scene == _counted) return;
        _counted = scene;
        sectors++;
    }

    protected override void FrameStep()
    {
        int scene = World.Scenes.ActiveSceneIndex;
        if (scene >= LevelScenes.FirstLevel && scene <= LevelScenes.LastLevel) seconds += Clock.DeltaTime;
    }

    /// <summary>Minutes and seconds, "12:05".</summary>
    public static string TimeText(float seconds)
    {
        int whole = (int)MathF.Max(0f, seconds);
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
            (whole % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
    }
}
