using System.Numerics;
using Stardrift.Game;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Wiring;
using Stardrift.Host;

namespace Stardrift.Lab.Runs;

/// <summary>
/// Plays one whole run headless, as a player of the plan's skill would: the autopilot flies, the run pilot answers
/// the panels, and the lab watches from outside after every frame, changing nothing in the world.
/// </summary>
public static class RunPlayer
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game time after which a run is stopped, whatever it is doing.</summary>
    public const double TimeLimitSeconds = 60 * 60;

    /// <summary>Plays <paramref name="plan"/> to its end; <paramref name="content"/> is shared, read-only, by every
    /// world of the lab. <paramref name="warmedUp"/> hears once that <paramref name="warmFrames"/> frames are played
    /// (or the run is over, if it is shorter).</summary>
    public static RunResult Play(RunPlan plan, GameContent content, RunRecording? recording = null, Action? warmedUp = null, long warmFrames = 0)
    {
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = plan.Seed }, content);
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, plan.Difficulty);
        Autopilot.Engage(world, plan.Skill);
        var pilot = RunPilot.Engage(world, plan.Skill);
        StardriftGame.StartRun(world, LevelScenes.FirstLevel);
        // A run nobody keeps the replay of is not recorded: the recording only watches, and it costs a state hash every
        // second and a list of every frame's input.
        if (recording == null) world.Door.Recorder = null;

        var result = new RunResult(plan);
        var watcher = new Watcher(world, result);
        long maxFrames = (long)(TimeLimitSeconds / FrameSeconds);
        long frame = 0;
        for (; frame < maxFrames; frame++)
        {
            world.Step(FrameSeconds);
            if (frame == warmFrames) warmedUp?.Invoke();
            if (watcher.Observe()) break;
        }
        if (frame < warmFrames) warmedUp?.Invoke();
        result.Frames = frame;
        if (result.Ending.Length == 0) result.Ending = "time limit";
        watcher.Finish();
        result.ContinuesUsed = pilot.ContinuesTaken;
        result.GemVideos = pilot.GemVideosWatched;
        foreach (var p in pilot.Purchases)
        {
            result.Purchases.Add(new StorePurchase(p.Level, p.Item.ToString().ToLowerInvariant(), p.Price));
            var level = result.Levels.FirstOrDefault(l => l.Level == p.Level);
            if (level != null) level.GemsSpent += p.Price;
        }
        recording?.Finish(world, result);
        return result;
    }

    /// <summary>Reads the run's state after each frame and turns its changes into the run's record.</summary>
    private sealed class Watcher
    {
        private readonly World _world;
        private readonly RunResult _result;
        private readonly List<Host.Scenes.SceneObject> _hazards = new(128);
        private readonly List<Host.Scenes.SceneObject> _bolts = new(64);
        private Dictionary<int, float> _boltsLastFrame = new();
        private Dictionary<int, float> _boltsNow = new();
        private LevelResult? _level;
        private int _lastGems = -1;
        private bool _lostShown;
        private string _nearestHazard = "unknown";

        public Watcher(World world, RunResult result)
        {
            _world = world;
            _result = result;
        }

        /// <summary>True when the run is over.</summary>
        public bool Observe()
        {
            int scene = _world.Scenes.ActiveSceneIndex;
            if (scene == StardriftGame.FinaleScene)
            {
                _result.Ending = "finale";
                return true;
            }
            if (scene == StardriftGame.TitleScene)
            {
                _result.Ending = "back to the menu";
                return true;
            }
            if (scene < LevelScenes.FirstLevel || scene > LevelScenes.LastLevel) return false;
            if (_level == null || _level.Level != scene)
            {
                _level = new LevelResult(scene);
                _result.Levels.Add(_level);
            }

            var spawner = _world.FindWithTag(Tags.GameController)?.GetComponent<Done_GameController>();
            var ship = _world.FindWithTag(Tags.Player);
            var controller = ship?.GetComponent<Done_PlayerController>();
            if (spawner != null)
            {
                _level.ShotsFired = spawner.ShotsFired;
                _level.Kills = spawner.AsteroidsCounter + spawner.EnemyCounter + spawner.BossCount;
                _level.Combos = spawner.TotalCombos;
                _level.BestCombo = spawner.MaxGemCombo;
                _level.Score = Math.Max(spawner.score, spawner.score1);
                if (!_level.Cleared && spawner.LevelComp == scene)
                {
                    _level.Cleared = true;
                    _result.LevelsCleared = Math.Max(_result.LevelsCleared, scene);
                }
            }
            _result.FinalScore = Math.Max(_result.FinalScore, _level.Score);
            if (controller != null)
            {
                int gems = controller.GemCounter;
                if (_lastGems < 0) _result.StartingGems = gems;
                else if (gems > _lastGems) _level.GemsEarned += gems - _lastGems;
                _lastGems = gems;
            }
            CountBolts(_level);
            bool flying = _world.Clock.TimeScale > 0f && !_level.Cleared;
            if (flying) _level.SecondsAlive += FrameSeconds;
            if (ship != null && ship.ActiveInHierarchy && flying) _nearestHazard = NearestHazard(ship.Position);

            var panels = _world.FindWithTag(Tags.Ui)?.GetComponent<ShowPanels>();
            bool lostShown = panels != null && (AnyActive(panels.GameOverPanels) || (panels.NoMoreRestores?.ActiveSelf ?? false));
            if (lostShown && !_lostShown)
            {
                _level.Losses++;
                _result.Losses.Add(new ShipLoss(scene, _level.SecondsAlive, _nearestHazard));
            }
            _lostShown = lostShown;
            if (panels?.NoMoreRestores?.ActiveSelf == true)
            {
                _result.Ending = "out of continues";
                return true;
            }
            return false;
        }

        /// <summary>A bolt of the ship's that is gone before it reached the top of the field hit something.</summary>
        private void CountBolts(LevelResult level)
        {
            _world.FindAllWithTag(Tags.Bolt, _bolts);
            _boltsNow.Clear();
            foreach (var bolt in _bolts)
            {
                if (bolt.IsDestroyed) continue;
                _boltsNow[bolt.Id] = bolt.Position.Z;
                if (!_boltsLastFrame.ContainsKey(bolt.Id)) level.BoltsFired++;
            }
            foreach (var (id, z) in _boltsLastFrame)
                if (!_boltsNow.ContainsKey(id) && z < PlayField.CameraSize - 0.5f) level.BoltsHit++;
            (_boltsLastFrame, _boltsNow) = (_boltsNow, _boltsLastFrame);
        }

        public void Finish()
        {
            if (_level != null) _result.FinalScore = Math.Max(_result.FinalScore, _level.Score);
        }

        private string NearestHazard(Vector3 ship)
        {
            _world.FindAllWithTag(Tags.Enemy, _hazards);
            float best = float.MaxValue;
            string name = _nearestHazard;
            for (int i = 0; i < _hazards.Count; i++)
            {
                var h = _hazards[i];
                if (h.IsDestroyed) continue;
                float d = Vector3.DistanceSquared(h.Position, ship);
                if (d < best && d < 9f)
                {
                    best = d;
                    name = h.Name;
                }
            }
            return best < float.MaxValue ? HazardKinds.Of(name) : _nearestHazard;
        }

        private static bool AnyActive(Host.Scenes.SceneObject[] panels)
        {
            foreach (var p in panels)
                if (p != null && p.ActiveSelf) return true;
            return false;
        }
    }
}

/// <summary>Plain names for the kinds of hazard, from the names of the objects that carry them.</summary>
public static class HazardKinds
{
    public static string Of(string objectName)
    {
        if (objectName.StartsWith("Asteroid_Small", StringComparison.Ordinal)) return "small rock";
        if (objectName.StartsWith("Asteroid_Medium", StringComparison.Ordinal)) return "rock";
        if (objectName.StartsWith("Asteroid_Big", StringComparison.Ordinal)) return "big rock";
        if (objectName.StartsWith("Enemy_Bolt", StringComparison.Ordinal)) return "enemy bolt";
        if (objectName.StartsWith("Enemy_Ship", StringComparison.Ordinal)) return "enemy ship";
        if (objectName.StartsWith("Boss", StringComparison.Ordinal)) return "boss";
        if (objectName.StartsWith("Burst_Shard", StringComparison.Ordinal)) return "burst shard";
        if (objectName.StartsWith("Burst_Object", StringComparison.Ordinal)) return "burst object";
        if (objectName.StartsWith("Fatal_Mine", StringComparison.Ordinal)) return "mine";
        return objectName.ToLowerInvariant().Replace('_', ' ');
    }
}
