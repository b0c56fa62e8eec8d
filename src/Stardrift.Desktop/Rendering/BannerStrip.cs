using System.Numerics;
using Raylib_cs;
using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// Draws the visible banners of the local advert stand-in: a full-width strip along the bottom (or top) of the
/// game's area with the game's own house advert, marked as an advert.
/// </summary>
public sealed class BannerStrip
{
    /// <summary>Height of a full-width banner as a share of the game area's height (100 of 1280 reference pixels).</summary>
    public const float HeightShare = 100f / 1280f;

    /// <summary>The house advert, in English and in Russian.</summary>
    public static readonly string[] Adverts = ["Stardrift: more sectors are coming!", "Stardrift: скоро новые секторы!"];

    /// <summary>The advert mark, in English and in Russian.</summary>
    public static readonly string[] Marks = ["AD", "РЕКЛАМА"];

    private readonly Fonts _fonts;
    private readonly FlatShapes? _flat;

    /// <summary>A strip drawing its text with <paramref name="fonts"/> and its plain shapes through
    /// <paramref name="flat"/>, when given.</summary>
    public BannerStrip(Fonts fonts, FlatShapes? flat = null)
    {
        _fonts = fonts;
        _flat = flat;
    }

    /// <summary>Draws the shown banners; <paramref name="language"/> is the system's ("Russian" picks the Russian text).</summary>
    public void Draw(IBannerAdverts adverts, Rectangle viewport, string language = "English")
    {
        int text = language == "Russian" ? 1 : 0;
        var banners = adverts.Banners;
        bool bottom = false, top = false;
        for (int i = 0; i < banners.Count; i++)
        {
            if (!banners[i].IsVisible) continue;
            if (banners[i].Position == BannerPosition.Bottom) bottom = true;
            else top = true;
        }
        float height = MathF.Round(viewport.Height * HeightShare);
        if (bottom) DrawStrip(new Rectangle(viewport.X, viewport.Y + viewport.Height - height, viewport.Width, height), text);
        if (top) DrawStrip(new Rectangle(viewport.X, viewport.Y, viewport.Width, height), text);
    }

    private void DrawStrip(Rectangle r, int text)
    {
        _flat?.Begin();
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Color(40, 44, 70, 255), new Color(18, 20, 36, 255));
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, 2, new Color(255, 190, 80, 255));
        _flat?.End();
        float size = r.Height * 0.3f;
        _fonts.DrawCentered(Adverts[text], new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), size, new Color(235, 240, 255, 255), bold: true);
        float markSize = r.Height * 0.18f;
        _fonts.Draw(Marks[text], new Vector2(r.X + 6, r.Y + 6), markSize, new Color(255, 190, 80, 255), bold: true);
    }
}
