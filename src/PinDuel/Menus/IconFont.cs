/*
 * Draws menu icons as text: each constant is a character code in one icon font, and Glyph turns a
 * code into a styled label under a given parent. The labels take their typeface from the Font
 * property, which builds it on first use and keeps it in static fields for later calls. The code
 * list feeds both that font and the public Glyphs view, so it ties the constants to what gets
 * rasterised.
 */
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>The menus' pictograms from the shipped icon font (data/fonts/MaterialIcons-Regular.ttf), crisp at any size.</summary>
public static class IconFont
{
    public const char Home = '\ue88a';
    public const char Settings = '\ue8b8';
    public const char Person = '\ue7fd';
    public const char Ball = '\uea51';
    public const char Trophy = '\uea23';
    public const char Play = '\ue037';
    public const char Close = '\ue5cd';
    public const char Lock = '\ue897';
    public const char Timer = '\ue425';
    public const char Star = '\ue838';
    public const char Leaderboard = '\uf20c';
    public const char BarChart = '\ue26b';
    public const char Edit = '\ue3c9';
    public const char Coin = '\ue263';
    public const char Diamond = '\uead5';
    public const char Back = '\ue5c4';
    public const char Store = '\uea12';
    public const char Video = '\ue63a';
    public const char Medal = '\uea3f';
    public const char Chest = '\ue1a1';
    public const char Gift = '\ue8f6';
    public const char Info = '\ue88e';
    public const char Hourglass = '\ue88b';
    public const char NoConnection = '\ue648';
    public const char Check = '\ue5ca';
    public const char Construction = '\uea3c';
    public const char Rocket = '\ueb9b';
    public const char VolumeUp = '\ue050';
    public const char VolumeOff = '\ue04f';
    public const char Minus = '\ue15b';
    public const char Plus = '\ue145';

    /// <summary>
    /// A new constant must be added here too, since the font is given only these codes; the chars
    /// widen to int.
    /// </summary>
    private static readonly int[] GlyphCodes =
    [
        Home, Settings, Person, Ball, Trophy, Play, Close, Lock, Timer, Star, Leaderboard, BarChart, Edit, Coin, Diamond, Back,
        Store, Video, Medal, Chest, Gift, Info, Hourglass, NoConnection, Check, Construction, Rocket, VolumeUp, VolumeOff,
        Minus, Plus,
    ];

    private static Font? _font;
    private static string? _folder;

    /// <summary>Every glyph above; a window rasterises exactly these.</summary>
    public static IReadOnlyList<int> Glyphs => GlyphCodes;

    public static Font Font
    {
        get
        {
            // The font is rebuilt when the data path differs from the one it was built from;
            // otherwise callers share one instance.
            if (_font is null || _folder != Application.DataPath)
            {
                _folder = Application.DataPath;
                _font = new Font(Path.Combine(_folder, "fonts", "MaterialIcons-Regular.ttf")) { Glyphs = GlyphCodes };
            }
            return _font;
        }
    }

    /// <summary>One pictogram as a label covering its parent, centred.</summary>
    public static Label Glyph(string name, Transform parent, char glyph, float size, Color color)
    {
        var label = Ui.Label(name, parent, glyph.ToString(), size, color);
        label.Font = Font;
        label.RichText = false;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        // The drop is an eighteenth of the size but at least 1: size 36 gives -2, while size 12
        // works out at 0.67 and is raised to 1, giving -1.
        label.ShadowOffset = new System.Numerics.Vector2(0, -MathF.Max(1f, size / 18f));
        return label;
    }
}
