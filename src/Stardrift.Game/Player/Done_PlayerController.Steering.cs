using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host.Input;
using Stardrift.Host.Maths;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Player;

/// <summary>
/// The ship's state, its start-up, the lookup of the level's wave spawner and its steering: by touch (the ship
/// follows a moving finger) or by the two input axes (velocity, held inside the play field, banking).
/// </summary>
public sealed partial class Done_PlayerController
{
    /// <summary>Steering speed in world units per second.</summary>
    public float speed;

    /// <summary>Bank angle in degrees per unit of sideways speed.</summary>
    public float tilt;

    /// <summary>Highest world z of a finger that still steers the ship.</summary>
    public float TouchZmax;

    /// <summary>The rectangle axis steering keeps the ship in.</summary>
    public Done_Boundary? boundary;

    public Template? playerExplosion;

    /// <summary>The last fire interval as rounded for the weapon display.</summary>
    public float ssss;

    public SceneObject? blinkObj;
    public SceneObject? blinkObj1;
    public SceneObject? blinkObj2;
    public Template? boltin;

    /// <summary>Health capacity: the health on start and the highest health reached.</summary>
    public int NumOfTrig;

    /// <summary>Current health.</summary>
    public int realTrig;

    public Done_GameController? gameController;
    public SceneObject? gameControllerObject;
    public Label? GemCounterText;
    public Label? healthText;
    public Slider? healthSlider;
    public Label? weaponText;
    public Slider? weaponSlider;
    public Label? shieldText;
    public Slider? shieldSlider;

    /// <summary>The visible shield, shown while the shield is up.</summary>
    public SceneObject? shield;

    /// <summary>Shield energy in seconds of shield time.</summary>
    public float shieldTimer = 5f;

    public Weapons? curWeap;

    /// <summary>Fire interval of the selected weapon, as the guns last reported it.</summary>
    public float curWeapRate;

    /// <summary>Weapon level shown, 1 to 10.</summary>
    public int sld;

    /// <summary>The on-screen controls of the schemes, by scheme number.</summary>
    public SceneObject[] Controls = [];

    public float moveHorizontal;
    public float moveVertical;

    /// <summary>Control scheme: 0 touch steering, anything else axis steering.</summary>
    public int ctrls;

    /// <summary>The visible body of the ship.</summary>
    public SceneObject? PlayerShip;

    /// <summary>True during the three-second shield after a continue.</summary>
    public bool resumeShilded;

    public bool ShieldOn;
    public int GemCountStart;
    public int GemComboPoints;
    public Label? ComboTextView;
    public int GemBoomCount;
    public int GemComboCount;
    public int GemCounter;
    public int MaxGemCombo;
    public bool TouchEnabled;

    /// <summary>World point of the last moved finger.</summary>
    public Vector3 worldCoordinates;

    public int RewardForVideo;

    /// <summary>1 when the last wave-spawner lookup found one.</summary>
    public int asa;

    /// <summary>1 once the health has been handed to a wave spawner.</summary>
    public int asb;

    public int gemBonus;
    public int GemCounter1;
    public Label? GemBonusTextView;

    /// <summary>How far above the finger the ship flies under touch steering.</summary>
    public const float TouchOffsetZ = 1.5f;


    private RigidBody? _body;
    private PlayerSounds? _sounds;
    private readonly List<BoxCollider> _boxes = new(2);
    private bool _axisSteered;
    private int _missingScheme = -1;

    protected override void OnLoad() => FireEnabled = true;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        _sounds = GetComponent<PlayerSounds>();
        StartGems();
        GameControllerUpdate();
        curWeap = GetComponent<Weapons>();

        if (weaponSlider != null)
        {
            weaponSlider.MaxValue = 10;
            weaponSlider.Value = curWeapRate;
        }
        if (shieldSlider != null)
        {
            shieldSlider.MaxValue = 10;
            shieldSlider.Value = shieldTimer;
        }
        realTrig = NumOfTrig;
        if (healthSlider != null)
        {
            healthSlider.MaxValue = 10;
            healthSlider.Value = NumOfTrig;
        }

        ctrls = World.TryGet<SettingsStore>()?.GetInt(ProgressKeys.Controls) ?? 0;
        if (ctrls != 0) TouchEnabled = false;
        KeepSchemeControlActive();

        UpdateShield();
        UpdateHealth();
        UpdateWeapon();
        GemsStarted();
    }

    /// <summary>Finds the wave spawner of the current level on the object tagged "GameController".</summary>
    public void GameControllerUpdate()
    {
        if (IsTitleScene()) return;
        gameControllerObject = World.FindWithTag(Tags.GameController);
        if (gameControllerObject != null) gameController = gameControllerObject.GetComponent<Done_GameController>();
        if (!HasGameController())
        {
            World.Log.Write(GameLookup.NoGameController);
            asa = 0;
        }
        else
        {
            asa = 1;
        }
    }

    /// <summary>Keeps exactly the control object of scheme <paramref name="index"/> active.</summary>
    public void SwitchControls(int index)
    {
        for (int k = 0; k < Controls.Length; k++)
            Controls[k]?.SetActive(k == index);
    }

    protected override void PhysicsStep()
    {
        KeepSchemeControlActive();
        var input = World.Input;
        if (ctrls != 0)
        {
            TouchEnabled = false;
            SteerByAxes(input.GetAxis(InputState.Horizontal), input.GetAxis(InputState.Vertical));
            return;
        }

        TouchEnabled = true;
        // Keyboard and gamepad (and the autopilot) steer under touch steering as well; while they are idle the
        // finger has the ship, so the body must not keep the last axis velocity.
        float h = input.GetAxis(InputState.Horizontal);
        float v = input.GetAxis(InputState.Vertical);
        if (h != 0f || v != 0f)
        {
            SteerByAxes(h, v);
        }
        else if (_axisSteered && _body != null)
        {
            moveHorizontal = moveVertical = 0f;
            _body.Velocity = Vector3.Zero;
            _body.Rotation = Quaternion.Identity;
            _axisSteered = false;
        }
    }

    protected override void FrameStep()
    {
        if (asb == 0) UpdateHealth();
        if (!HasGameController()) GameControllerUpdate();
        if (TouchEnabled) SteerByTouch();
        ShieldWork();
        GemsFrame();
    }

    private void SteerByAxes(float h, float v)
    {
        moveHorizontal = h;
        moveVertical = v;
        _axisSteered = true;
        if (_body == null) return;
        _body.Velocity = new Vector3(moveHorizontal * speed, 0f, moveVertical * speed);
        var p = _body.Position;
        if (boundary != null)
        {
            p.X = Math.Clamp(p.X, boundary.xMin, boundary.xMax);
            p.Z = Math.Clamp(p.Z, boundary.zMin, boundary.zMax);
        }
        _body.Position = new Vector3(p.X, 0f, p.Z);
        float roll = -(_body.Velocity.X * tilt) * (MathF.PI / 180f);
        _body.Rotation = PortableRotation.AxisAngle(Vector3.UnitZ, roll);
    }

    private void SteerByTouch()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            var w = World.Camera.ScreenToWorldPoint(new Vector3(touch.Position.X, touch.Position.Y, 0f));
            worldCoordinates = w;
            if (w.Z > TouchZmax) continue;
            var target = new Vector3(w.X, 0f, w.Z + TouchOffsetZ);
            Object.Position = MoveTowards(Object.Position, target, speed * Clock.DeltaTime);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0f) return to;
        return from + d / dist * maxStep;
    }

    private void KeepSchemeControlActive()
    {
        if ((uint)ctrls >= (uint)Controls.Length || Controls[ctrls] == null)
        {
            // No control object for this scheme: steering goes on by ctrls alone.
            if (_missingScheme != ctrls && Controls.Length > 0)
            {
                World.Log.Write($"Control scheme {ctrls} has no control object");
                _missingScheme = ctrls;
            }
            return;
        }
        if (!Controls[ctrls].ActiveInHierarchy) SwitchControls(ctrls);
    }

    private bool HasGameController() => gameController != null && gameController.Object.Exists;

    private bool IsTitleScene() =>
        string.Equals(World.Scenes.ActiveSceneName, "Title", StringComparison.OrdinalIgnoreCase);

    // The gem display and the gem combos hook in here.
    partial void StartGems();
    partial void GemsStarted();
    partial void GemsFrame();
    partial void GemTaken();
}
