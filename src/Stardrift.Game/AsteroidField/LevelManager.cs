using System.Numerics;
using System.Text;
using Stardrift.Game.Controls;
using Stardrift.Game.Wiring;
using Stardrift.Host.Audio;
using Stardrift.Host.Input;
using Stardrift.Host.Maths;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// Runs the asteroid field: spawns a field of asteroids, the next and larger one when the last asteroid is gone, an
/// enemy saucer from time to time, the player's ship after a lost life, and the restart after game over (the confirm
/// key). Its GUI pass shows the lives left and, after the last life, how to start again with the key or pad button of
/// the device the player used last.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The name of the level manager's object, by which the ship's contact handler finds it.</summary>
    public const string ObjectName = "LevelManager";

    public const string LivesLabel = "Lives: ";
    /// <summary>The game-over line; "{Submit}" becomes the confirm key's prompt.</summary>
    public const string GameOverText = "Game Over, press {Submit} to restart!";

    /// <summary>The ship appears only when nothing lies within this distance of the origin.</summary>
    public const float PlayerClearance = 1.5f;

    /// <summary>How long the player-spawn sequence waits before it tests the origin again.</summary>
    public const float PlayerRetryWait = 0.5f;

    /// <summary>How often a field's spawn point is drawn again when it is occupied.</summary>
    public const int SpawnRedraws = 10;

    public Template? asteroid;
    public Template? enemyShip;
    public Template? playerShip;
    public float spawnRadius = 20f;
    public int level = 1;
    public int minimumAsteroids = 3;
    public float additionalAsteroidsPerLevel = 0.75f;
    public float timeBeforeEnemyShip = 60f;
    public float timeBeforeEnemyShipMultiplier = 0.75f;
    public int lives = 3;
    public bool gameOver;

    private readonly List<Collider> _overlaps = new();
    private readonly List<SceneObject> _asteroids = new();
    private AudioSource? _audio;
    private float _asteroidScale = float.NaN;
    private string _livesText = "";

    /// <summary>The lives caption and the game-over line in the player's language.</summary>
    public string livesLabel = LivesLabel;
    public string gameOverText = GameOverText;
    private int _livesShown = int.MinValue;
    private readonly StringBuilder _prompt = new();
    private string _gameOverShown = "";
    private InputDevice _promptDevice;
    private int _promptVersion = -1;
    private string? _promptTemplate;

    /// <summary>The number of asteroids of the current field.</summary>
    public int AsteroidCount => minimumAsteroids + (int)MathF.Round(additionalAsteroidsPerLevel * level, MidpointRounding.ToEven);

    protected override void OnLoad() => _audio = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        SpawnAsteroids();
        Schedule(nameof(SpawnEnemyShip), timeBeforeEnemyShip);
    }

    protected override void FrameStep()
    {
        // An asteroid destroyed during this frame still counts until the frame ends: the next field comes a frame later.
        if (World.FindWithTag(Tags.Asteroid) == null) NextLevel();
        if (gameOver && World.Input.GetButtonDown(InputState.Submit)) ResetGame();
    }

    /// <summary>The game-over line with the confirm prompt of the device used last; written again only when that changes.</summary>
    private void FillGameOverText()
    {
        var input = World.Input;
        var device = input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (device == _promptDevice && _promptVersion == input.Bindings.Version && ReferenceEquals(_promptTemplate, gameOverText)) return;
        _promptDevice = device;
        _promptVersion = input.Bindings.Version;
        _promptTemplate = gameOverText;
        _gameOverShown = PromptText.Fill(World, gameOverText, _prompt);
    }

    /// <summary>The game-over line as it is drawn now.</summary>
    public string GameOverShown => _gameOverShown;

    protected override void OnGui()
    {
        var gui = Gui.For(World);
        float size = gui.FontSize;
        var align = gui.LabelAlign;
        gui.FontSize = 34f;
        gui.LabelAlign = TextAlign.Left;
        gui.Label(new UiBox(24f, 22f, 420f, 50f), LivesText());
        if (gameOver)
        {
            FillGameOverText();
            gui.LabelAlign = TextAlign.Center;
            gui.Label(new UiBox(0f, 605f, UiSystem.ReferenceWidth, 70f), _gameOverShown);
        }
        gui.FontSize = size;
        gui.LabelAlign = align;
    }

    /// <summary>A saucer somewhere near the middle; the next one follows after the full delay.</summary>
    public void SpawnEnemyShip()
    {
        if (enemyShip != null) World.Instantiate(enemyShip, RandomSpawnPoint(), Quaternion.Identity);
        Schedule(nameof(SpawnEnemyShip), timeBeforeEnemyShip);
    }

    /// <summary>Spawns the current field, each asteroid where it touches nothing if such a spot turns up soon.</summary>
    public void SpawnAsteroids()
    {
        if (asteroid == null)
        {
            World.Log.Write("LevelManager has no asteroid to spawn");
            return;
        }
        float radius = AsteroidScale();
        int count = AsteroidCount;
        for (int i = 0; i < count; i++)
        {
            var at = RandomSpawnPoint();
            for (int redraw = 0; redraw < SpawnRedraws && Occupied(at, radius); redraw++) at = RandomSpawnPoint();
            World.Instantiate(asteroid, at, Quaternion.Identity);
        }
    }

    /// <summary>The next, larger field; its first saucer comes sooner the further the player has got.</summary>
    public void NextLevel()
    {
        _audio?.Play();
        level += 1;
        SpawnAsteroids();
        CancelAllScheduled();
        Schedule(nameof(SpawnEnemyShip), timeBeforeEnemyShip * PortableMath.Pow(timeBeforeEnemyShipMultiplier, level));
    }

    /// <summary>Starts again at the first field with three lives.</summary>
    public void ResetGame()
    {
        World.FindAllWithTag(Tags.Asteroid, _asteroids);
        for (int i = 0; i < _asteroids.Count; i++) World.Destroy(_asteroids[i]);
        _asteroids.Clear();
        StartSequence(SpawnPlayer());
        gameOver = false;
        _audio?.Play();
        lives = 3;
        level = 1;
        SpawnAsteroids();
        CancelAllScheduled();
        Schedule(nameof(SpawnEnemyShip), timeBeforeEnemyShip * timeBeforeEnemyShipMultiplier);
    }

    /// <summary>Called when the player's ship is destroyed: a new ship while lives are left, else game over.</summary>
    public void LoseLife()
    {
        if (lives > 0)
        {
            lives -= 1;
            StartSequence(SpawnPlayer());
        }
        else
        {
            gameOver = true;
        }
    }

    /// <summary>The player-spawn sequence: waits until the middle of the field is clear, then brings the ship.</summary>
    public IEnumerator<Wait> SpawnPlayer()
    {
        while (Occupied(Vector3.Zero, PlayerClearance)) yield return Wait.Seconds(PlayerRetryWait);
        if (playerShip == null) yield break;
        var ship = World.Instantiate(playerShip);
        ship.Position = Vector3.Zero;
    }

    private Vector3 RandomSpawnPoint()
    {
        var p = World.Random.InsideUnitCircle * spawnRadius;
        return new Vector3(p.X, p.Y, 0f);
    }

    private bool Occupied(Vector3 at, float radius) => World.Physics.OverlapSphere(at, radius, _overlaps) > 0;

    /// <summary>
    /// The x scale of the asteroid template, the size of the spot a new asteroid needs. A template is a function, so
    /// its scale is read once from a copy that is built and destroyed at once (it takes no part in anything).
    /// </summary>
    private float AsteroidScale()
    {
        if (float.IsNaN(_asteroidScale) && asteroid != null)
        {
            var probe = World.Instantiate(asteroid);
            _asteroidScale = probe.LocalScale.X;
            World.Destroy(probe);
        }
        return float.IsNaN(_asteroidScale) ? 1f : _asteroidScale;
    }

    private string LivesText()
    {
        if (lives != _livesShown)
        {
            _livesShown = lives;
            _livesText = livesLabel + lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _livesText;
    }
}
