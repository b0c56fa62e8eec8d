using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Game.Wiring;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Game.Flow;

/// <summary>
/// The run's flow on the persistent UI object: the intro or the menu at start-up, pausing on the back key, the
/// statistics screen some seconds after a level is completed, the next level scene, game over with a limited number
/// of continues bought with rewarded videos, gems for a video, and the way back to the menu. A freshly loaded UI
/// object replaces the older one on its start.
/// </summary>
public sealed class Pause : Behaviour
{
    /// <summary>Seconds of game time between a level's completion and its statistics screen.</summary>
    private const float LevelEndWait = 10f;


    public ShowPanels? showPanels;
    public bool isPaused;
    public StartOptions? startScript;
    /// <summary>The rewarded-video placement of both videos; empty (or null) means the service's default placement.</summary>
    public string? zoneId = GameConfiguration.RewardedVideoZoneId;
    public SceneObject[] uis = [];
    public int Restores = 5;
    public SceneObject? player;
    public Done_PlayerController? playerCont;

    private const string GemVideoFailed = "Video failed to show.";
    private const string GemVideoSkipped = "Video was skipped.";
    private const string GemVideoFinished = "Video completed. User rewarded  credits.";

    // One set of options per video, made once: pressing a button makes no garbage.
    private VideoOptions? _continueVideo;
    private VideoOptions? _gemVideo;

    private IRewardedVideo Videos => World.Platform.Videos;

    protected override void OnStart()
    {
        // Asked once so that the service gets a video ready; the answer itself is not needed here.
        Videos.IsReady(zoneId);
        showPanels = GetComponent<ShowPanels>();

        var found = new List<SceneObject>();
        World.FindAllWithTag(Tags.Ui, found);
        uis = found.ToArray();
        if (uis.Length >= 2)
        {
            // The UI object of a freshly loaded title scene takes over from the one the last run kept.
            for (int i = 0; i < uis.Length; i++)
            {
                if (uis[i] == Object) continue;
                uis[i].GetComponent<ShowPanels>()?.ReleaseBanner();
                // The board opened on the way back stays open over the fresh menu.
                if (uis[i].GetComponentInChildren<ServicesScreenView>() is { IsOpen: true } open)
                    Object.GetComponentInChildren<ServicesScreenView>()?.TakeOver(open);
                World.Destroy(uis[i]);
                showPanels?.HideIntroPanel();
                showPanels?.ShowMenu();
            }
            // Only this object is kept: holding the ones destroyed would keep every UI tree ever built alive.
            uis = [Object];
        }
        else if (World.Get<SettingsStore>().GetPlainInt(ProgressKeys.Intro) == 1)
        {
            showPanels?.ShowMenu();
        }
        else
        {
            showPanels?.ShowIntroPanel();
        }

        startScript = GetComponent<StartOptions>();
    }

    protected override void FrameStep()
    {
        if (!World.Input.GetButtonDown(InputState.Cancel)) return;
        // The back key belongs to the menu while the menu is up.
        if (startScript == null || startScript.inMainMenu) return;
        // On any other panel (statistics, level complete, store, game over) and on the finale the back key does what
        // that screen's own way back does, or nothing: a pause panel opened under them would be out of sight.
        if (showPanels != null && showPanels.AnyShownBesidesPause()) return;
        if (World.Scenes.ActiveSceneIndex == StardriftGame.FinaleScene) return;
        // The rock field has a pause of its own.
        if (World.Scenes.ActiveSceneIndex == Scenes.AsteroidFieldScene.BuildIndex) return;
        if (!isPaused) DoPause();
        else UnPause();
    }

    public void PlayerUpdate()
    {
        player = World.FindWithTag(Tags.Player);
        if (player != null) playerCont = player.GetComponent<Done_PlayerController>();
        if (playerCont == null) World.Log.Write(GameLookup.NoPlayerController);
    }

    public void DoPause()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        showPanels?.ShowPausePanel();
    }

    public void UnPause()
    {
        isPaused = false;
        Clock.TimeScale = 1f;
        showPanels?.HidePausePanel();
    }

    /// <summary>Stops the game without showing anything.</summary>
    public void DoJustPause()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
    }

    public void Level1Complite() => CompleteLevel(1);
    public void Level2Complite() => CompleteLevel(2);
    public void Level3Complite() => CompleteLevel(3);
    public void Level4Complite() => CompleteLevel(4);

    public IEnumerator<Wait> Level1() => LevelEnd(1);
    public IEnumerator<Wait> Level2() => LevelEnd(2);
    public IEnumerator<Wait> Level3() => LevelEnd(3);
    public IEnumerator<Wait> Level4() => LevelEnd(4);

    public void StartLevel2() => LeaveLevel(1);
    public void StartLevel3() => LeaveLevel(2);
    public void StartLevel4() => LeaveLevel(3);
    public void StartLevel5() => LeaveLevel(4);

    // The level-end waits run on this persistent object, so a level scene that goes away does not cut them short.
    public void CompleteLevel(int level) => StartSequence(LevelEnd(level));

    /// <summary>Ten seconds after a level's end, its panel: the statistics (with the in-level canvas zoomed away for
    /// them), or for the last level its own panel over the HUD as it is.</summary>
    public IEnumerator<Wait> LevelEnd(int level)
    {
        var row = RunLevels.Of(level);
        yield return Wait.Seconds(LevelEndWait);
        if (row.EndsWithStats)
        {
            GetComponent<CanvasSwither>()?.SwitchOffCanvas();
            showPanels?.ShowStats(level);
        }
        else
        {
            showPanels?.ShowComplite(level);
        }
    }

    /// <summary>Loads what follows <paramref name="level"/>; a next level brings the in-level canvas back at once, the
    /// finale does not.</summary>
    public void LeaveLevel(int level)
    {
        var row = RunLevels.Of(level);
        World.Scenes.Load(row.NextScene);
        if (row.NextIsLevel) GetComponent<CanvasSwither>()?.SwitchOnCanvas();
    }

    /// <summary>The finale shows neither the HUD nor a ship to steer; they stay, hidden, until the way back removes them.</summary>
    public void HideRunForFinale()
    {
        var swither = GetComponent<CanvasSwither>();
        swither?.SwitchOffPlayer();
        if (swither?.Canvas is { Exists: true } canvas) canvas.SetActive(false);
    }

    /// <summary>Freezes the game and offers a continue, or says that none are left.</summary>
    public void GameOver()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        if (Restores <= 0) showPanels?.ShowNoMoreRestoresPanel();
        else showPanels?.ShowGameOverPanel();
    }

    /// <summary>The continue: the game runs again, the ship comes back and the score pays the price.</summary>
    public void ResumeGameOver()
    {
        if (PlayerMissing) PlayerUpdate();
        isPaused = false;
        Clock.TimeScale = 1f;
        showPanels?.HideGameOverPanel();
        if (playerCont != null && playerCont.Object.Exists) playerCont.ResumeGame();
        GameLookup.Spawner(World)?.ScoreDecrease();
    }

    /// <summary>
    /// The continue button of the game-over panel: spends a continue on every press, then shows a video if one is
    /// ready. Watched to the end it continues the run; skipped or failed, the game stays frozen behind the game-over
    /// panel with a message over it.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (PlayerMissing) PlayerUpdate();
        Restores -= 1;
        if (zoneId == "") zoneId = null;
        if (!Videos.IsReady(zoneId)) return;
        Videos.Show(zoneId, _continueVideo ??= new VideoOptions { OnResult = HandleShowResult });
    }

    /// <summary>The gem-video button: a video watched to the end pays the ship's video reward in gems.</summary>
    public void ShowRewardedGem()
    {
        if (PlayerMissing) PlayerUpdate();
        if (zoneId == "") zoneId = null;
        if (!Videos.IsReady(zoneId)) return;
        Videos.Show(zoneId, _gemVideo ??= new VideoOptions { OnResult = HandleShowResultGem });
    }

    private void HandleShowResult(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                showPanels?.ShowNoConnectionPanel();
                break;
            case VideoResult.Skipped:
                showPanels?.ShowVideoSkippedPanel();
                break;
            case VideoResult.Finished:
                ResumeGameOver();
                break;
        }
    }

    private void HandleShowResultGem(VideoResult result)
    {
        if (PlayerMissing) PlayerUpdate();
        switch (result)
        {
            case VideoResult.Failed:
                World.Log.Write(GemVideoFailed);
                showPanels?.ShowNoAds();
                break;
            case VideoResult.Skipped:
                World.Log.Warning(GemVideoSkipped);
                showPanels?.ShowGemVideoSkipped();
                break;
            case VideoResult.Finished:
                World.Log.Write(GemVideoFinished);
                showPanels?.ShowStorePanel();
                if (!PlayerMissing) playerCont!.RewardGems();
                break;
        }
    }

    /// <summary>No ship controller cached, or the cached one has gone with its ship.</summary>
    private bool PlayerMissing => playerCont == null || !playerCont.Object.Exists;

    /// <summary>
    /// Leaves the run: the objects the run made (held by the run's registry) go, and the title scene is loaded. This object
    /// stays until the title scene's own UI object replaces it.
    /// </summary>
    public void BackToMenuButtonClicked()
    {
        showPanels?.HidePausePanel();
        var leaderBoard = GetComponent<LeaderBoardScript>();
        leaderBoard?.AddScore();
        leaderBoard?.OnShowCurrentBoard();
        isPaused = false;
        Clock.TimeScale = 1f;
        // Exactly what the run made goes, hidden or not: the ship, the boundary, the star field, the in-level canvas.
        Scenes.RunObjects.Of(World).TearDown(World);
        World.Scenes.Load(StardriftGame.TitleScene);
    }
}
