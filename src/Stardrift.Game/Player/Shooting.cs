/*
 * Fires volleys from the frame step, gated by the ship's FireEnabled and this gun's own Enabled.
 * Weapons writes Enabled and fireRate from outside when guns are switched or upgraded, so a
 * changed interval takes effect with the next volley. The ship is looked up once, on start; a
 * missing game controller is sought again each frame, and without one the gun still fires but its
 * shots go uncounted.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>A gun: while it is the selected one and the ship may fire, one volley per fire interval, a bolt from each spawn point.</summary>
public sealed class Shooting : Behaviour
{
    public Template? shot;

    /// <summary>Fire interval in seconds.</summary>
    public float fireRate;

    /// <summary>1 while this is the selected weapon.</summary>
    public new int Enabled;

    public SceneObject[] shotSpawns = [];
    public float nextFire;
    public Done_PlayerController? playerController;
    public bool fireEnabled;
    public Done_GameController? gameController;
    public SceneObject? gameControllerObject;

    private AudioSource? _audio;

    protected override void OnStart()
    {
        _audio = GetComponent<AudioSource>();
        GameControllerUpdate();
        playerController = GameLookup.Ship(World);
        if (Enabled == 1 && playerController != null) playerController.curWeapRate = fireRate;
    }

    protected override void FrameStep()
    {
        if (!HasGameController()) GameControllerUpdate();
        fireEnabled = playerController != null && playerController.FireEnabled;
        if (!fireEnabled) return;
        float now = Clock.Time;
        if (now > nextFire && Enabled == 1)
        {
            // Counted from this frame, not from when the volley was due: at 0.2, one fired at 1.01
            // holds the next until after 1.21.
            nextFire = now + fireRate;
            bool counted = HasGameController();
            for (int i = 0; i < shotSpawns.Length; i++)
            {
                var spawn = shotSpawns[i];
                if (spawn == null) continue;
                // Counts per spawn point, so a volley from three adds 3.
                if (counted) gameController!.ShotsFired += 1;
                if (shot != null) World.Instantiate(shot, spawn.Position, spawn.Rotation);
            }
            _audio?.Play();
        }
    }

    public void GameControllerUpdate()
    {
        // The title scene skips the lookup, and with it the log entry that would otherwise repeat
        // each frame.
        if (string.Equals(World.Scenes.ActiveSceneName, "Title", StringComparison.OrdinalIgnoreCase)) return;
        gameControllerObject = World.FindWithTag(Tags.GameController);
        if (gameControllerObject != null) gameController = gameControllerObject.GetComponent<Done_GameController>();
        if (!HasGameController()) World.Log.Write(GameLookup.NoGameController);
    }

    private bool HasGameController() => gameController != null && gameController.Object.Exists;
}
