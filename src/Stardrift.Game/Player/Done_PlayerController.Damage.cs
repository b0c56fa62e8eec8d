using System.Globalization;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Time;

namespace Stardrift.Game.Player;

/// <summary>
/// The ship's side of its contacts: pick-ups are taken, bolts removed, and hazards cost shield energy or health.
/// An unshielded hit makes the ship blink; the last health point loses the ship and starts the game over.
/// </summary>
public sealed partial class Done_PlayerController
{
    private readonly MeshRenderer?[] _blinkRenderers = new MeshRenderer?[3];
    private float _shownShield = float.NaN;
    private int _shownHealth = int.MinValue;

    /// <summary>A gem or pick-up the ship flew through vanishes at once and leaves the scene a tick later: its own
    /// behaviours still hear the contact they took part in.</summary>
    private void Collect(Host.Scenes.SceneObject obj)
    {
        obj.SetActive(false);
        World.Destroy(obj, GameClock.FixedDeltaTime);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (!HasGameController()) GameControllerUpdate();
        var obj = other.Object;

        if (obj.CompareTag(Tags.Gem))
        {
            Collect(obj);
            GemCounter += 1;
            if (HasGameController()) gameController!.GemsCollected += 1;
            _sounds?.Play(_sounds.gem);
            GemTaken();
        }
        if (obj.CompareTag(Tags.PickUps))
        {
            Collect(obj);
            _sounds?.Play(_sounds.powerUp);
            UpdateWeapon();
        }
        if (obj.CompareTag(Tags.PowerUpPickUp))
        {
            if (curWeap != null) curWeap.fireAdd = 1;
            Collect(obj);
            _sounds?.Play(_sounds.powerUp);
            UpdateWeapon();
        }
        if (obj.CompareTag(Tags.ShieldPickUp))
        {
            shieldTimer += 1;
            Collect(obj);
            _sounds?.Play(_sounds.shieldUp);
            UpdateShield();
        }
        if (obj.CompareTag(Tags.HealthPickUp))
        {
            realTrig += 1;
            if (realTrig > NumOfTrig)
            {
                NumOfTrig = realTrig;
                if (healthSlider != null) healthSlider.MaxValue = realTrig;
            }
            Collect(obj);
            _sounds?.Play(_sounds.healthUp);
            UpdateHealth();
        }
        if (obj.CompareTag(Tags.Bolt))
        {
            World.Destroy(obj);
        }
        // A lost ship takes no more hits, and a fatal hazard's touch is the hazard's to handle: it ends the life.
        if (obj.CompareTag(Tags.Enemy) && (IsLost || (!SurvivesFatalHazards && obj.GetComponent<Gameplay.DestroyByManyContact>() != null))) return;
        if (obj.CompareTag(Tags.Enemy) && resumeShilded)
        {
            // The bubble shown after a continue protects the ship for as long as it is shown, at no energy cost.
            if (HasGameController()) gameController!.ShipCollisions += 1;
            _sounds?.Play(_sounds.shieldHit);
        }
        else if (obj.CompareTag(Tags.Enemy) && shieldTimer <= 0)
        {
            if (HasGameController()) gameController!.ShipCollisions += 1;
            StartSequence(DoBlinks(0.2f, 0.1f));
            _sounds?.Play(_sounds.hit);
            realTrig -= 1;
            UpdateHealth();
            if (realTrig <= 0) LoseShip();
        }
        else if (obj.CompareTag(Tags.Enemy) && shieldTimer > 0)
        {
            if (HasGameController()) gameController!.ShipCollisions += 1;
            _sounds?.Play(_sounds.shieldHit);
            ShieldOn = true;
        }
    }

    /// <summary>True from the loss of the ship until a continue brings it back.</summary>
    public bool IsLost { get; private set; }

    /// <summary>
    /// Soak runs and benchmarks fly a ship that is never lost: a fatal hazard's touch costs it a health point, as any
    /// hazard's does, instead of ending the life.
    /// </summary>
    public bool SurvivesFatalHazards { get; set; }

    /// <summary>
    /// A fatal hazard touched the ship: it is lost as at its last health point (hidden, untouchable), whatever its
    /// shield or health; the hazard blows it up and starts the game over.
    /// </summary>
    public void LoseToFatalHazard()
    {
        PlayerShip?.SetActive(false);
        SetBoxColliders(false);
        IsLost = true;
    }

    /// <summary>The ship is lost: hidden, untouchable, blown up, and the level's game over begins.</summary>
    private void LoseShip()
    {
        PlayerShip?.SetActive(false);
        SetBoxColliders(false);
        IsLost = true;
        if (playerExplosion != null) World.Instantiate(playerExplosion, Object.Position, Object.Rotation);
        if (HasGameController()) gameController!.GameOver();
        else World.Log.Write("The ship was lost with no wave spawner to end the level");
    }

    /// <summary>Shows the health on its label and bar and hands it to the wave spawner.</summary>
    public void UpdateHealth()
    {
        if (healthText != null && _shownHealth != realTrig)
        {
            healthText.Text = realTrig.ToString(CultureInfo.InvariantCulture);
            _shownHealth = realTrig;
        }
        if (healthSlider != null) healthSlider.Value = realTrig;
        if (!HasGameController()) GameControllerUpdate();
        if (asa == 1 && HasGameController())
        {
            gameController!.LifeInt = realTrig;
            asb = 1;
        }
    }

    /// <summary>Shows the shield energy on its bar (growing the bar when needed) and, to one decimal, on its label.</summary>
    public void UpdateShield()
    {
        if (shieldSlider != null)
        {
            if (shieldTimer > shieldSlider.MaxValue) shieldSlider.MaxValue = shieldTimer;
            shieldSlider.Value = shieldTimer;
        }
        if (shieldText != null)
        {
            float shown = ShieldDisplay(shieldTimer);
            if (!shown.Equals(_shownShield))
            {
                shieldText.Text = shown.ToString(CultureInfo.InvariantCulture);
                _shownShield = shown;
            }
        }
    }

    /// <summary>The shield energy to one decimal, halves to even, in single precision: 4.25 gives 4.2, 4.35 gives 4.4;
    /// a hair below nothing (−0.04) is 0, not "-0".</summary>
    public static float ShieldDisplay(float energy)
    {
        float tenths = energy * 10f;
        float shown = MathF.Round(tenths, MidpointRounding.ToEven) / 10f;
        // A shield run down to a hair below nothing reads 0, never "-0".
        return shown == 0f ? 0f : shown;
    }

    /// <summary>Runs in every frame step: an engaged shield drains and shows; a released one hides and is stored.</summary>
    private void ShieldWork()
    {
        if (ShieldOn)
        {
            shield?.SetActive(true);
            shieldTimer -= Clock.DeltaTime;
            UpdateShield();
            // While the game stands still no time drains, and a sequence started now would end no earlier than
            // the one started in the first running frame.
            if (!Clock.Paused) StartSequence(ShieldingOn());
        }
        else if (shield != null && shield.ActiveInHierarchy && !resumeShilded)
        {
            shield.SetActive(false);
            if (!HasGameController()) GameControllerUpdate();
            if (HasGameController()) gameController!.ShieldInt = shieldTimer;
        }
    }

    /// <summary>One second of shield, cut short when the energy is used up.</summary>
    public IEnumerator<Wait> ShieldingOn()
    {
        if (shieldTimer <= 0) ShieldOn = false;
        yield return Wait.Seconds(1f);
        ShieldOn = false;
    }

    /// <summary>Blinks the three blinking parts: one switch per <paramref name="blinkTime"/>, while the frame times
    /// counted off <paramref name="duration"/> last; then shows them all. With reduced flashing they never go out.</summary>
    public IEnumerator<Wait> DoBlinks(float duration, float blinkTime)
    {
        _blinkRenderers[0] = blinkObj?.GetComponent<MeshRenderer>();
        _blinkRenderers[1] = blinkObj1?.GetComponent<MeshRenderer>();
        _blinkRenderers[2] = blinkObj2?.GetComponent<MeshRenderer>();
        var r0 = _blinkRenderers[0];
        var r1 = _blinkRenderers[1];
        var r2 = _blinkRenderers[2];
        // With reduced flashing the parts stay shown; the wait still takes as long.
        bool steady = !Gameplay.ScreenEventOptions.For(World).Flash;
        while (duration > 0)
        {
            duration -= Clock.DeltaTime;
            if (r0 != null) r0.Shown = steady || !r0.Shown;
            if (r1 != null) r1.Shown = steady || !r1.Shown;
            if (r2 != null) r2.Shown = steady || !r2.Shown;
            yield return Wait.Seconds(blinkTime);
        }
        if (r0 != null) r0.Shown = true;
        if (r1 != null) r1.Shown = true;
        if (r2 != null) r2.Shown = true;
    }

    /// <summary>The continue after a game over: three health, the ship back and touchable, three seconds of shield display.</summary>
    public void ResumeGame()
    {
        realTrig = 3;
        IsLost = false;
        PlayerShip?.SetActive(true);
        StartSequence(ResumeShield());
        SetBoxColliders(true);
        UpdateHealth();
    }

    public IEnumerator<Wait> ResumeShield()
    {
        resumeShilded = true;
        shield?.SetActive(true);
        yield return Wait.Seconds(3f);
        shield?.SetActive(false);
        resumeShilded = false;
    }

    private void SetBoxColliders(bool enabled)
    {
        _boxes.Clear();
        Object.GetComponents(_boxes);
        for (int i = 0; i < _boxes.Count; i++) _boxes[i].Enabled = enabled;
    }
}
