using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>
/// The menu's start logic on the persistent UI object: the start button fades the screen (and the music), hides the
/// menu half-way through the fade and loads the first level; every scene load picks the music for the new scene.
/// </summary>
public sealed class StartOptions : Behaviour
{
    public int sceneToStart = 1;
    public bool changeScenes;
    public bool changeMusicOnStart;
    public bool inMainMenu = true;
    public AnimationController? animColorFade;
    public AnimationController? animMenuAlpha;
    public AnimationClip? fadeColorAnimationClip;
    public AnimationClip? fadeAlphaAnimationClip;
    public PlayMusic? playMusic;
    public float fastFadeIn = 0.01f;
    public ShowPanels? showPanels;

    private float FadeColorLength => fadeColorAnimationClip?.Length ?? 0f;
    private float FadeAlphaLength => fadeAlphaAnimationClip?.Length ?? 0f;

    protected override void OnLoad()
    {
        showPanels = GetComponent<ShowPanels>();
        playMusic = GetComponent<PlayMusic>();
    }

    public void StartButtonClicked() => Start(nameof(LoadDelayed));

    public void MenuButtonClicked() => Start(nameof(LoadDelayed1));

    private void Start(string loadCall)
    {
        // The music fades out during the whole colour fade.
        if (changeMusicOnStart) playMusic?.volumeDown?.TransitionTo(FadeColorLength);
        if (!changeScenes)
        {
            StartGameInScene();
            return;
        }
        Schedule(loadCall, FadeColorLength / 2f);
        animColorFade?.SetTrigger("fade");
        // Nothing under the fade takes the pointer while it runs: a second button pressed now would open its panel
        // over the level that is about to start.
        SetFadeCatchesPointer(true);
        Schedule(nameof(FadeEnded), FadeColorLength);
    }

    /// <summary>The start fade is over: the fade lets the pointer through again.</summary>
    public void FadeEnded() => SetFadeCatchesPointer(false);

    private void SetFadeCatchesPointer(bool catches)
    {
        var image = animColorFade?.Object.GetComponent<Host.Ui.UiImage>();
        if (image != null) image.RaycastTarget = catches;
    }

    public void LoadDelayed()
    {
        inMainMenu = false;
        showPanels?.HideMenu();
        World.Scenes.Load(sceneToStart);
    }

    public void LoadDelayed1()
    {
        inMainMenu = false;
        showPanels?.HideMenu();
        World.Scenes.Load(0);
    }

    public void StartGameInScene()
    {
        inMainMenu = false;
        if (changeMusicOnStart) Schedule(nameof(PlayNewMusic), FadeAlphaLength);
        animMenuAlpha?.SetTrigger("fade");
        Schedule(nameof(HideDelayed), FadeAlphaLength);
        World.Log.Write("Game started in same scene! Put your game starting stuff here.");
    }

    public void HideDelayed() => showPanels?.HideMenu();

    public void PlayNewMusic()
    {
        playMusic?.volumeUp?.TransitionTo(fastFadeIn);
        playMusic?.PlaySelectedMusic(1);
    }

    /// <summary>The difficulty slider's handler, the same as the one of <see cref="Progress.Difficult"/>.</summary>
    public void SetDifficultLevel(float diff) => Progress.DifficultyLevels.Store(World.Get<Progress.SettingsStore>(), diff);

    protected override void OnSceneLoaded(int buildIndex)
    {
        if (changeMusicOnStart) playMusic?.PlayLevelMusic();
    }
}
