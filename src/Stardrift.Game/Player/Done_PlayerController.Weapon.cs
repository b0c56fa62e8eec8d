using System.Globalization;

namespace Stardrift.Game.Player;

/// <summary>The ship's weapon display: the selected weapon's fire interval shown as a level from 1 to 10.</summary>
public sealed partial class Done_PlayerController
{
    private int _shownLevel = int.MinValue;

    /// <summary>Shows the level of <see cref="curWeapRate"/> on the weapon bar and label.</summary>
    public void UpdateWeapon()
    {
        float tenths = curWeapRate * 10f;
        float r = MathF.Round(tenths, MidpointRounding.ToEven) / 10f;
        ssss = r;
        sld = WeaponLevel(r, sld);
        if (weaponSlider != null) weaponSlider.Value = sld;
        if (weaponText != null && _shownLevel != sld)
        {
            weaponText.Text = sld.ToString(CultureInfo.InvariantCulture);
            _shownLevel = sld;
        }
    }

    /// <summary>Requests one fire-rate upgrade of the selected weapon; the weapon switcher applies it in its next frame step.</summary>
    public void GunUpdate()
    {
        if (curWeap != null) curWeap.fireAdd = 1;
        UpdateWeapon();
    }

    /// <summary>The level of a rounded interval: 0.2 is 10, 1.1 is 1; any other interval keeps <paramref name="current"/>.</summary>
    public static int WeaponLevel(float rounded, int current)
    {
        if (rounded == 0.2f) return 10;
        if (rounded == 0.3f) return 9;
        if (rounded == 0.4f) return 8;
        if (rounded == 0.5f) return 7;
        if (rounded == 0.6f) return 6;
        if (rounded == 0.7f) return 5;
        if (rounded == 0.8f) return 4;
        if (rounded == 0.9f) return 3;
        if (rounded == 1.0f) return 2;
        if (rounded == 1.1f) return 1;
        return current;
    }
}
