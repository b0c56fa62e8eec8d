/*
 * Builds the player's side of a level: the ship with its three guns, the bolt they fire, and the
 * canvas that shows the ship's state. PlayerTemplates wraps its build methods in templates;
 * BuildShip assembles the ship from the root down, calls Gun for the weapons and then fills in the
 * controller. InLevelHud.Build lays out the canvas, and InLevelHud.Wire hands its labels, sliders
 * and controls to that controller. BuildShip finds the canvas by name, so the canvas has to exist
 * before the ship is built, or Wire has to be called afterwards.
 */
using System.Numerics;
using Stardrift.Game.Controls;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// The player's ship (its body, blinking engine parts, shield bubble, three guns with their muzzles) and its bolt,
/// and the in-level canvas with the score, the health, shield and weapon bars, the gem count, the on-screen
/// controls and the weapon-switch button. Both live through the whole run.
/// </summary>
public sealed class PlayerTemplates
{
    /// <summary>Where a run's ship starts.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -5.5f);

    /// <summary>The ship's trigger box; the muzzles sit ahead of it so that its own bolts never touch it.</summary>
    public static readonly Vector3 ShipBox = new(1.1f, 0.6f, 1.2f);

    public const float BoltSpeed = 20f;
    /// <summary>
    /// In BuildBolt the radius and length shape the collider alone; the visible bolt takes its size
    /// from the mesh, so a change here does not show on screen.
    /// </summary>
    public const float BoltRadius = 0.08f;
    public const float BoltLength = 0.6f;

    public const float ShipSpeed = 4f;   // the first of the shop's four speed levels
    public const float ShipTilt = 3f;
    /// <summary>
    /// Goes into the controller's NumOfTrig, which is the field to follow when tracing the ship's
    /// health.
    /// </summary>
    public const int ShipHealth = 3;
    /// <summary>
    /// Seconds of shield energy at the start; BuildShip stores them in the controller's
    /// shieldTimer.
    /// </summary>
    public const float ShipShield = 3f;
    public const int GemBonus = 50;
    public const int GemsForVideo = 50;

    /// <summary>Fingers above this world z (the top of the field, where the labels are) do not steer.</summary>
    public const float TouchZmax = 3f;

    /// <summary>The interval each gun has before the wave spawner's stored one is loaded.</summary>
    public const float StartInterval = 1.1f;

    private readonly GameContent _content;
    private readonly EffectTemplates _effects;

    public PlayerTemplates(GameContent content, EffectTemplates effects)
    {
        _content = content;
        _effects = effects;
        // Bolt is set before Ship because Gun reads the Bolt property while a ship is being built
        // and gives that template to the guns.
        Bolt = new Template(ObjectNames.Bolt, BuildBolt);
        Ship = new Template(ObjectNames.Ship, BuildShip);
        InLevelCanvas = new Template(InLevelHud.CanvasName, InLevelHud.Build);
    }

    /// <summary>The player's bolt: tag "Bolt", a kinematic body and one solid collider, flying straight ahead.</summary>
    public Template Bolt { get; }

    /// <summary>The ship, tag "Player", persistent. It wires itself to the in-level canvas named "Canvas" when one exists.</summary>
    public Template Ship { get; }

    /// <summary>The in-level canvas, named and tagged "Canvas", persistent.</summary>
    public Template InLevelCanvas { get; }

    /// <summary>
    /// The bolt has no heading of its own: Done_Mover carries it along the way it faces, so the
    /// muzzle it is fired from decides its direction.
    /// </summary>
    private SceneObject BuildBolt(World world) =>
        world.Object(ObjectNames.Bolt).Tag(Tags.Bolt)
            .Renderer(_content.Meshes.Bolt, new Rgba(0.75f, 0.95f, 1f), new Rgba(0.5f, 0.85f, 1f))
            .Body(mass: 0.05f, kinematic: true)
            .Capsule(BoltRadius, BoltLength, direction: 2)
            .With<Gameplay.Done_Mover>(m => m.speed = BoltSpeed);

    /// <summary>
    /// The controller and the weapon list are captured while the root is built but filled in
    /// further down, because they refer to child objects that do not exist until then.
    /// </summary>
    private SceneObject BuildShip(World world)
    {
        var meshes = _content.Meshes;
        var clips = _content.Clips;

        var ship = world.Object(ObjectNames.Ship).Tag(Tags.Player).Persistent().At(StartPosition)
            .With<Autopilot>(a =>
            {
                // The autopilot component is added to every ship; Enabled decides whether it
                // flies, so a normal run carries it switched off.
                a.Enabled = Autopilot.IsRequested(world);
                a.skill = Autopilot.RequestedSkill(world);
            })
            .With<Done_PlayerController>(out var controller)
            .With<Weapons>(out var weapons)
            .With<PlayerSounds>(s =>
            {
                s.powerUp = clips.PickUpPower;
                s.shieldUp = clips.PickUpShield;
                s.healthUp = clips.PickUpHealth;
                s.gem = clips.Gem;
                s.hit = clips.Hit;
                s.shieldHit = clips.ShieldHit;
            })
            .Audio(volume: 0.9f)
            .Body(mass: 1f, kinematic: true)
            .Box(ShipBox, trigger: true)
            .Object;

        // The visible hull is a child of the ship, while the trigger box and the scripts sit on
        // the root. The controller can therefore work on the hull's object without touching the
        // collider.
        var body = world.Object("PlayerShip").Parent(ship)
            .Renderer(meshes.PlayerShip, Rgba.White, new Rgba(0.04f, 0.08f, 0.16f))
            .Object;
        var flame = new Rgba(1f, 0.62f, 0.2f);
        // The flames reuse the bolt mesh at 0.45 scale, mirrored at x = ±0.11 behind the hull.
        // Their parent is the hull, not the root, so these positions are relative to the hull and
        // the flames follow its movement.
        var engineLeft = world.Object("EngineFlame_L").Parent(body).At(-0.11f, 0.02f, -0.86f).Scale(0.45f)
            .Renderer(meshes.Bolt, flame.WithAlpha(0.9f), flame).Object;
        var engineRight = world.Object("EngineFlame_R").Parent(body).At(0.11f, 0.02f, -0.86f).Scale(0.45f)
            .Renderer(meshes.Bolt, flame.WithAlpha(0.9f), flame).Object;
        // Hangs on the root beside the hull and starts hidden; the controller receives the object
        // below as its shield.
        var shieldBubble = world.Object("Shield").Parent(ship).At(0f, 0f, 0.1f)
            .Renderer(meshes.ShieldBubble, new Rgba(0.45f, 0.75f, 1f, 0.35f), new Rgba(0.2f, 0.45f, 0.9f))
            .Active(false)
            .Object;

        // Exactly one gun starts enabled, and it has to be the one that currentWeapon points to
        // below. A second gun with enabled: 1 would start the run switched on as well.
        var single = Gun(world, ship, "SingleGun", clips.LaserSingle, enabled: 1,
            (new Vector3(0f, 0f, 1.25f), 0f));
        single.AddComponent<SingleGun>();
        var dual = Gun(world, ship, "DoubleGun", clips.LaserDouble, enabled: 0,
            (new Vector3(-0.65f, 0f, 1f), 0f), (new Vector3(0.65f, 0f, 1f), 0f));
        dual.AddComponent<GunScript>();
        // The outer muzzles have equal and opposite headings, −12 and 12, so their bolts part
        // evenly from the middle one, whose muzzle sits 0.2 further forward.
        var trident = Gun(world, ship, "Trident", clips.LaserTrident, enabled: 0,
            (new Vector3(-0.45f, 0f, 1.05f), -12f), (new Vector3(0f, 0f, 1.25f), 0f), (new Vector3(0.45f, 0f, 1.05f), 12f));
        trident.AddComponent<Trezubec>();

        // The order is the weapon index and has to agree with the pick-ups: DoubleGun sets
        // TotalWeapons to 2, which covers indices 0 and 1, and Trident sets it to 3, which adds
        // index 2.
        weapons.weapons = [single, dual, trident];
        weapons.currentWeapon = 0;

        controller.speed = ShipSpeed;
        controller.tilt = ShipTilt;
        controller.TouchZmax = TouchZmax;
        controller.boundary = PlayField.ShipArea;
        controller.playerExplosion = _effects.ExplosionPlayer;
        controller.NumOfTrig = ShipHealth;
        controller.shieldTimer = ShipShield;
        // The same interval that Gun gives to Shooting.fireRate, so the controller and the guns
        // start out in agreement.
        controller.curWeapRate = StartInterval;
        controller.gemBonus = GemBonus;
        controller.RewardForVideo = GemsForVideo;
        controller.PlayerShip = body;
        // The hull fills two roles, as the ship's model and as the first blinking part; the two
        // flames are the others.
        controller.blinkObj = body;
        controller.blinkObj1 = engineLeft;
        controller.blinkObj2 = engineRight;
        controller.shield = shieldBubble;

        // Without a canvas the ship is still built, but its display fields are not set here. Wire
        // is public, so a canvas made later can be connected then.
        var canvas = world.Find(InLevelHud.CanvasName);
        if (canvas != null) InLevelHud.Wire(canvas, controller);
        return ship;
    }

    /// <summary>
    /// Makes one gun under the ship: an object with its own volley sound and a Shooting component,
    /// plus a child object for each muzzle. Positions are relative to the ship, since the gun
    /// itself is given no offset. The caller adds the script particular to that weapon.
    /// </summary>
    private SceneObject Gun(World world, SceneObject ship, string name, AudioClip volley, int enabled,
        params (Vector3 Position, float Heading)[] muzzles)
    {
        var gun = world.Object(name).Parent(ship)
            .Audio(volley, volume: 0.55f)
            .With<Shooting>(out var shooting, s =>
            {
                s.shot = Bolt;
                s.fireRate = StartInterval;
                s.Enabled = enabled;
            })
            .Object;
        // Each muzzle becomes an empty object under the gun, so it moves and turns with the ship.
        // The trident gets Trident_Muzzle0 to Trident_Muzzle2, in the order of the arguments.
        var spawns = new SceneObject[muzzles.Length];
        for (int i = 0; i < muzzles.Length; i++)
        {
            spawns[i] = world.Object(name + "_Muzzle" + i).Parent(gun)
                .At(muzzles[i].Position)
                .Rotated(Rotations.Heading(muzzles[i].Heading))
                .Object;
        }
        // Set after the loop because the muzzles need the gun as their parent, so the gun and its
        // Shooting component have to exist first.
        shooting.shotSpawns = spawns;
        return gun;
    }
}

/// <summary>
/// The in-level canvas, laid out on the 720 × 1280 portrait reference: the score at the top centre, the health,
/// shield and weapon rows at the top left, the gem count at the top right, the on-screen controls at the bottom left
/// and the weapon-switch button at the bottom right. Sizes stay readable at three quarters of the reference.
/// </summary>
public static class InLevelHud
{
    /// <summary>
    /// Build names the objects with these constants and Wire looks several of them up by the same
    /// ones. An object named in any other way would leave the matching field of the ship null.
    /// </summary>
    public const string CanvasName = "Canvas";
    public const string ScoreName = "Score";
    public const string PauseButtonName = "PauseButton";
    public const string HealthTextName = "HealthText";
    public const string HealthSliderName = "HealthSlider";
    public const string ShieldTextName = "ShieldText";
    public const string ShieldSliderName = "ShieldSlider";
    public const string WeaponTextName = "WeaponText";
    public const string WeaponSliderName = "WeaponSlider";
    public const string GemCounterName = "GemCounter";
    public const string ComboTextName = "ComboText";
    public const string GemBonusTextName = "GemBonusText";
    public const string WeaponSwitchName = "WeaponSwitch";
    public const string WeaponSwitchHolderName = "WeaponSwitchHolder";

    private const float CaptionSize = 28f;
    private const float ValueSize = 34f;

    private static readonly Rgba Caption = new(0.75f, 0.85f, 1f);

    /// <summary>
    /// Creates the canvas and its children in drawing order and returns the canvas. It does not
    /// touch the ship; that link is made by Wire.
    /// </summary>
    public static SceneObject Build(World world)
    {
        var canvas = world.Object(CanvasName).Tag(Tags.Canvas).Persistent()
            .With<Canvas>(c => c.SortOrder = 0)
            .With<CanvasScallerChanger>()
            .With<ZoomInOnShow>()
            .With<HighContrastHud>()
            .Object;

        // The touch area lies under everything else, so the buttons drawn later still take their presses.
        ControlObjects.Build(world, canvas);

        // Wire does not pass the score to the ship; the label carries the Counter tag instead. The
        // eight zeros stand until other code writes a score.
        world.Object(ScoreName).Tag(Tags.Counter).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(380f, 64f)))
            .With<Label>(l =>
            {
                l.Text = "00000000";
                l.FontSize = 52f;
                l.Bold = true;
                l.Color = Rgba.White;
            });

        // A pause button for the mouse and touch; the keyboard has Escape.
        var pause = world.Object(PauseButtonName).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(22f, -22f), new Vector2(72f, 64f)))
            .Button(() => world.FindWithTag(Tags.Ui)?.SendMessage("DoPause"), new Rgba(0.2f, 0.3f, 0.55f, 0.7f))
            .Object;
        world.Object("PauseLabel").Parent(pause).FillParent().Label("II", 34f, Rgba.White, bold: true);
        // In play the keys and the pad fly the ship; the focus stays off the play screen.
        pause.GetComponent<Button>()!.Navigable = false;

        // The captions are copied into the labels once, here; nothing in this class sets them
        // again later.
        var texts = Ui.PanelTexts.For(world);
        // The rows are 48 pixels apart, so a fourth would go at −266. The capitals merely name the
        // caption's object; the text on screen comes from PanelTexts.
        Row(world, canvas, "HEALTH", texts.HudHealth, -122f, HealthSliderName, HealthTextName, new Rgba(0.35f, 0.9f, 0.4f));
        Row(world, canvas, "SHIELD", texts.HudShield, -170f, ShieldSliderName, ShieldTextName, new Rgba(0.35f, 0.7f, 1f));
        Row(world, canvas, "WEAPON", texts.HudWeapon, -218f, WeaponSliderName, WeaponTextName, new Rgba(1f, 0.7f, 0.25f));

        // Caption and counter share a right edge 24 pixels in from the screen's. The caption spans
        // −100 to −136 and the counter starts at −138, which leaves 2 pixels between them.
        world.Object("GemCaption").Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -100f), new Vector2(180f, 36f)))
            .With<Label>(l => SetCaption(l, texts.HudGems, TextAlign.Right));
        world.Object(GemCounterName).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -138f), new Vector2(180f, 44f)))
            .With<Label>(l =>
            {
                l.Text = "00000";
                l.FontSize = 38f;
                l.Align = TextAlign.Right;
                l.Color = new Rgba(0.45f, 1f, 0.9f);
            });

        // Both flashing messages start without text and are filled through the ship's fields. This
        // one covers 190 to 250 above the middle and the bonus text −30 to 190, so they meet
        // without overlapping when shown together.
        world.Object(ComboTextName).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(640f, 60f)))
            .With<Label>(l =>
            {
                l.FontSize = 44f;
                l.Bold = true;
                l.Color = new Rgba(1f, 0.85f, 0.3f);
            })
            .With<FlashingText>(f => f.duration = 1.5f);
        world.Object(GemBonusTextName).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(640f, 220f)))
            .With<Label>(l =>
            {
                l.FontSize = 40f;
                l.Bold = true;
                l.Color = new Rgba(0.45f, 1f, 0.9f);
            })
            .With<FlashingText>(f => f.duration = 3f);

        // The switch button is shown once the player owns a second weapon; its holder stays findable by tag.
        var holder = world.Object(WeaponSwitchHolderName).Tag(Tags.WeaponSwitchButton).Parent(canvas)
            .With<UiRect>(r => Place(r, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 150f), new Vector2(190f, 120f)))
            .Object;
        // Unlike the pause button, this one calls no method: it stands for the WeaponSwitch input,
        // so a press reaches the game as that named button.
        var button = world.Object(WeaponSwitchName).Parent(holder)
            .With<UiRect>(r => r.Stretch = true)
            .With<UiImage>(i =>
            {
                i.Shape = UiShape.RoundedRect;
                i.CornerRadius = 22f;
                i.Color = new Rgba(1f, 0.6f, 0.2f, 0.55f);
            })
            .With<VirtualButton>(b => b.ButtonName = Host.Input.InputState.WeaponSwitch)
            .Active(false)
            .Object;
        world.Object("WeaponSwitchLabel").Parent(button)
            .With<UiRect>(r => r.Stretch = true)
            .With<Label>(l =>
            {
                l.Text = texts.HudSwitch;
                l.FontSize = 34f;
                l.Bold = true;
            });
        // The component sits on the holder, which stays active while the button is hidden, and it
        // is given the button directly, so it need not search for an inactive object.
        holder.AddComponent<EnableSwitchButton>().Button = button;

        return canvas;
    }

    /// <summary>Points the ship's displays and on-screen controls at the canvas's objects.</summary>
    public static void Wire(SceneObject canvas, Done_PlayerController ship)
    {
        // Each lookup tolerates a missing object or component: the field becomes null and the
        // wiring goes on. Calling Wire again replaces all these references, as a new canvas
        // requires.
        ship.healthText = canvas.FindChild(HealthTextName)?.GetComponent<Label>();
        ship.healthSlider = canvas.FindChild(HealthSliderName)?.GetComponent<Slider>();
        ship.shieldText = canvas.FindChild(ShieldTextName)?.GetComponent<Label>();
        ship.shieldSlider = canvas.FindChild(ShieldSliderName)?.GetComponent<Slider>();
        ship.weaponText = canvas.FindChild(WeaponTextName)?.GetComponent<Label>();
        ship.weaponSlider = canvas.FindChild(WeaponSliderName)?.GetComponent<Slider>();
        ship.GemCounterText = canvas.FindChild(GemCounterName)?.GetComponent<Label>();
        ship.ComboTextView = canvas.FindChild(ComboTextName)?.GetComponent<Label>();
        ship.GemBonusTextView = canvas.FindChild(GemBonusTextName)?.GetComponent<Label>();
        ship.Controls = ControlObjects.Find(canvas);
        var texts = Ui.PanelTexts.For(canvas.World);
        // The ship receives the wording as formats rather than finished texts, so it can put in
        // its own numbers when a message is due.
        ship.GemBonusFormat = texts.GemBonus;
        ship.GemComboFormat = texts.GemCombo;
    }

    /// <summary>
    /// Lays out one line of the display. All three parts use a pivot at half their height, so y is
    /// their common centre line although they are 40, 22 and 40 pixels high. Across, the caption
    /// takes 24 to 154, the bar 160 to 370 and the value 384 to 474.
    /// </summary>
    private static void Row(World world, SceneObject canvas, string name, string caption, float y, string sliderName, string textName, Rgba fill)
    {
        var top = new Vector2(0f, 1f);
        world.Object(name + "Caption").Parent(canvas)
            .With<UiRect>(r => Place(r, top, new Vector2(0f, 0.5f), new Vector2(24f, y), new Vector2(130f, 40f)))
            .With<Label>(l => SetCaption(l, caption, TextAlign.Left));
        world.Object(sliderName).Parent(canvas)
            .With<UiRect>(r => Place(r, top, new Vector2(0f, 0.5f), new Vector2(160f, y), new Vector2(210f, 22f)))
            .With<Slider>(s =>
            {
                // The bar is for display: the player cannot drag it, and with RaycastTarget off it
                // takes no presses from the touch area beneath.
                s.Interactable = false;
                s.RaycastTarget = false;
                s.MinValue = 0f;
                // The rows share the range 0 to 10, so a value of 3, the ship's starting health,
                // fills three tenths of the bar.
                s.MaxValue = 10f;
                s.FillColor = fill;
                s.BackgroundColor = new Rgba(0.1f, 0.12f, 0.2f, 0.75f);
            });
        world.Object(textName).Parent(canvas)
            .With<UiRect>(r => Place(r, top, new Vector2(0f, 0.5f), new Vector2(384f, y), new Vector2(90f, 40f)))
            .With<Label>(l =>
            {
                l.FontSize = ValueSize;
                l.Align = TextAlign.Left;
                l.Bold = true;
            });
    }

    private static void SetCaption(Label l, string text, TextAlign align)
    {
        l.Text = text;
        l.FontSize = CaptionSize;
        l.Align = align;
        l.Color = Caption;
    }

    /// <summary>
    /// Anchor is a point of the parent and pivot a point of the element, both as fractions with y
    /// pointing up; position is the offset between them. The score has both at (0.5, 1) and an
    /// offset of −22, so its top edge lies 22 pixels below the canvas's top, centred.
    /// </summary>
    private static void Place(UiRect r, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
    }
}
