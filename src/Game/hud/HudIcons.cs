/*
 * Paints icons on first request and hands the same sprite to every later caller. Get looks in the
 * name cache, and on a miss runs Paint, which picks a recipe by name and layers shapes through an
 * IconPainter. Get also installs Repaint as the hook for larger canvases; that runs the same
 * recipe at a higher scale and caches the result by name and scale. Monster portraits take a
 * separate path with their own array and are unknown to Repaint. The caches have no locking, so
 * calls belong on one thread.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The HUD's pictures, painted once from shapes and shared: pickups (by <see cref="TypeItem"/>), souls, potions,
/// keys, the knight's portraits, monster portraits and the control glyphs. World objects may draw them too
/// (64 sprite pixels to the unit).
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Side of the grid the recipes are drawn on. Their coordinates are literal numbers for 48
    /// units, so changing this alone would crop or pad the pictures, not resize them.
    /// </summary>
    public const int Size = 48;
    private static readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private static Sprite[]? _items, _monsters;

    /// <summary>Health, gold, gem and star, indexed by <see cref="TypeItem"/>.</summary>
    public static Sprite[] Items => _items ??= new[] { Get("iconHeart"), Get("iconGold"), Get("iconGem"), Get("iconStar") };

    /// <summary>Portraits for the new-monster banner, by monster number.</summary>
    public static Sprite[] Monsters
    {
        get
        {
            // The field is set only after the whole array is filled. Valid indexes are 0 to 15,
            // and callers share the one array, so writing to it changes it for all of them.
            if (_monsters != null) return _monsters;
            var m = new Sprite[16];
            for (int i = 0; i < m.Length; i++) m[i] = Monster(i);
            return _monsters = m;
        }
    }

    /// <summary>A picture by its atlas name ("iconGold", "icon knight 2", "iconUiKey", …); unknown names get a marked placeholder.</summary>
    public static Sprite Get(string name)
    {
        if (_byName.TryGetValue(name, out var s)) return s;
        // Set before the first icon exists, and only if no other handler is installed.
        SpritePicture.repaint ??= Repaint;
        s = Paint(name);
        // Unknown names are stored too, so their placeholder is painted once per name.
        _byName[name] = s;
        return s;
    }

    private static readonly Dictionary<(string name, float scale), Sprite> _large = new();

    /// <summary>The named icon painted again from its shapes at <paramref name="scale"/> times its size, for a canvas drawn
    /// larger than the reference; null for pictures that are not named icons.</summary>
    internal static Sprite? Repaint(Sprite small, float scale)
    {
        // Written as a negated comparison so that NaN is turned away as well. The reference check
        // matters because an enlarged picture carries the same name as its small one; only the
        // sprite held in the cache may be repainted.
        if (!(scale > 1f) || !_byName.TryGetValue(small.name, out var known) || !ReferenceEquals(known, small)) return null;
        var key = (small.name, scale);
        if (!_large.TryGetValue(key, out var big)) _large[key] = big = Paint(small.name, scale);
        return big;
    }

    private static Sprite Paint(string name, float scale = 1f)
    {
        var o = GameColors.Outline;
        // The small subtraction absorbs float error: 72.0001 stays 72 pixels instead of becoming
        // 73, while a scale of 1.3 gives 62.4 and still rounds up to 63.
        int px = (int)MathF.Ceiling(Size * scale - 0.001f);
        var p = new IconPainter(px, px, scale);
        // Every shape covers the ones before it, so each chain reads from back to front: dark rim
        // first, fill next, details last.
        switch (name)
        {
            case "iconGold":
                p.Disc(24, 24, 20, o).Disc(24, 24, 17, GameColors.Gold).Ring(24, 24, 11, 13, GameColors.Darker(GameColors.Orange, 0.85f))
                 .Box(21, 15, 27, 33, 2, GameColors.Darker(GameColors.Orange, 0.9f)).Ellipse(17, 15, 4, 3, GameColors.White.WithAlpha(0.7f));
                break;
            case "iconGem":
            {
                var gem = new[] { new Vector2(12, 9), new Vector2(36, 9), new Vector2(44, 19), new Vector2(24, 42), new Vector2(4, 19) };
                // Grow moves each corner 3.5 straight away from the centre: (24, 42) goes to (24,
                // 45.5). The corner at (4, 19) lands near x 0.5, so a thicker rim would be cut off
                // at the picture's edge.
                p.Poly(o, IconPainter.Grow(gem, new Vector2(24, 22), 3.5f)).Poly(GameColors.GemTeal, gem)
                 .Poly(GameColors.Darker(GameColors.GemTeal, 0.75f), new Vector2(4, 19), new Vector2(44, 19), new Vector2(24, 42))
                 .Poly(GameColors.White.WithAlpha(0.55f), new Vector2(12, 9), new Vector2(24, 9), new Vector2(18, 19), new Vector2(6, 19));
                break;
            }
            case "iconHeart":
            {
                var tip = new[] { new Vector2(6, 22), new Vector2(42, 22), new Vector2(24, 42) };
                // All three rim shapes come before any red one; otherwise the rim of one part
                // would draw a dark line across the fill of another.
                p.Disc(16, 18, 12.5f, o).Disc(32, 18, 12.5f, o).Poly(o, IconPainter.Grow(tip, new Vector2(24, 26), 4f))
                 .Disc(16, 18, 9.5f, GameColors.Red).Disc(32, 18, 9.5f, GameColors.Red).Poly(GameColors.Red, tip)
                 .Ellipse(14, 15, 3.5f, 2.5f, GameColors.White.WithAlpha(0.7f));
                break;
            }
            case "iconStar": Star(p, GameColors.Gold); break;
            case "iconStarEmpty": Star(p, GameColors.PanelLight); break;
            case "iconSoul":
            {
                var flame = new[] { new Vector2(24, 3), new Vector2(38, 26), new Vector2(10, 26) };
                p.Disc(24, 30, 15, o).Poly(o, IconPainter.Grow(flame, new Vector2(24, 20), 3f))
                 .Disc(24, 30, 12, GameColors.Soul).Poly(GameColors.Soul, flame)
                 .Disc(19, 30, 2.5f, GameColors.Visor).Disc(29, 30, 2.5f, GameColors.Visor);
                break;
            }
            case "iconPotion":
                p.Disc(24, 30, 15, o).Box(17, 6, 31, 20, 2, o).Disc(24, 30, 12, GameColors.Red).Box(20, 10, 28, 20, 1, GameColors.StoneLight)
                 .Box(19, 5, 29, 11, 2, GameColors.Wood).Ellipse(18, 26, 3, 4, GameColors.White.WithAlpha(0.6f));
                break;
            case "iconUiKey":
                // The dark ring spans radius 5 to 12 and the gold one 7 to 10, leaving a rim of 2
                // inside and outside while the hole stays clear. The gold shaft starts at x 25,
                // inside the ring's edge at 26, to hide the joint.
                p.Ring(16, 18, 5, 12, o).Box(22, 15, 44, 23, 2, o).Box(34, 21, 40, 32, 1, o)
                 .Ring(16, 18, 7, 10, GameColors.Gold).Box(25, 17, 42, 21, 1, GameColors.Gold).Box(36, 21, 38, 30, 0, GameColors.Gold);
                break;
            case "iconUiSkull":
                p.Disc(24, 21, 17, o).Box(14, 28, 34, 43, 4, o).Disc(24, 21, 14, GameColors.Gold).Box(17, 28, 31, 40, 3, GameColors.Gold)
                 .Disc(18, 22, 4.5f, GameColors.Outline).Disc(30, 22, 4.5f, GameColors.Outline).Box(21, 35, 23, 40, 0, o).Box(25, 35, 27, 40, 0, o);
                break;
            case "iconHand":
                // The white fingers run down to y 30, past the palm's top at 23, so no gap shows
                // between them.
                p.Box(10, 20, 38, 44, 9, o).Box(13, 6, 21, 30, 4, o).Box(20, 4, 28, 30, 4, o).Box(27, 7, 35, 30, 4, o)
                 .Box(13, 23, 35, 41, 7, GameColors.White).Box(16, 9, 20, 30, 2, GameColors.White).Box(23, 7, 27, 30, 2, GameColors.White)
                 .Box(30, 10, 33, 30, 2, GameColors.White);
                break;
            case "iconSword":
            {
                var blade = new[] { new Vector2(40, 4), new Vector2(44, 8), new Vector2(20, 32), new Vector2(16, 28) };
                p.Poly(o, IconPainter.Grow(blade, new Vector2(30, 18), 3f)).Box(8, 28, 24, 34, 2, o).Box(8, 34, 14, 44, 2, o)
                 .Poly(GameColors.ArmourLight, blade).Poly(GameColors.WarmGold, new Vector2(12, 26), new Vector2(22, 36), new Vector2(19, 39), new Vector2(9, 29))
                 .Disc(10, 40, 3.5f, GameColors.Wood);
                break;
            }
            case "iconJump":
            {
                var arrow = new[] { new Vector2(24, 5), new Vector2(42, 25), new Vector2(31, 25), new Vector2(31, 42), new Vector2(17, 42), new Vector2(17, 25), new Vector2(6, 25) };
                p.Poly(o, IconPainter.Grow(arrow, new Vector2(24, 26), 3f)).Poly(GameColors.White, arrow);
                break;
            }
            case "iconSkill":
                p.Poly(o, IconPainter.Grow(IconPainter.Star(24, 24, 21, 9, 8), new Vector2(24, 24), 2.5f))
                 .Poly(GameColors.Cyan, IconPainter.Star(24, 24, 21, 9, 8)).Disc(24, 24, 6, GameColors.White);
                break;
            case "iconSetting":
                // The rim is a second, larger star instead of a grown one: 3 wider at the tips, 2
                // at the notches. The hub is painted in the panel colour, not left transparent.
                p.Poly(o, IconPainter.Star(24, 24, 22, 16, 8)).Poly(GameColors.StoneLight, IconPainter.Star(24, 24, 19, 14, 8))
                 .Disc(24, 24, 12, GameColors.StoneLight).Disc(24, 24, 7, o).Disc(24, 24, 4.5f, GameColors.Panel);
                break;
            case "icon knight 1": Knight(p, GameColors.Armour, GameColors.ArmourLight, GameColors.Visor, GameColors.Plume); break;
            case "icon knight 2": Knight(p, GameColors.StarArmour, GameColors.StarLight, GameColors.Darker(GameColors.StarArmour, 0.45f), GameColors.White); break;
            case "icon knight 3": Knight(p, GameColors.DevilArmour, GameColors.DevilLight, GameColors.DevilEye, GameColors.DevilEye); break;
            default:
                // Unknown atlas names show up plainly instead of crashing a screen.
                p.Box(4, 4, 44, 44, 6, o).Box(7, 7, 41, 41, 4, new Color(255, 0, 255));
                break;
        }
        // Pixel density rises with the scale, so the drawn size holds: 48 / 64 and, at scale 2, 96
        // / 128 are both 0.75 units.
        return p.ToSprite(name, 64f * scale);
    }

    private static void Star(IconPainter p, Color fill)
    {
        // Centred at y 26 because a five-pointed star reaches further up than down: it spans about
        // 4 to 43.8, which sits in the middle of the 48 grid.
        var star = IconPainter.Star(24, 26, 22, 9.5f);
        p.Poly(GameColors.Outline, IconPainter.Grow(star, new Vector2(24, 26), 3.5f)).Poly(fill, star)
         .Poly(GameColors.White.WithAlpha(0.35f), new Vector2(24, 4), new Vector2(24, 26), new Vector2(15, 21));
    }

    internal static void Knight(IconPainter p, Color armour, Color light, Color visor, Color plume)
    {
        var o = GameColors.Outline;
        var crest = new[] { new Vector2(22, 2), new Vector2(34, 4), new Vector2(40, 14), new Vector2(24, 10) };
        // The crest goes down first so that the helmet, whose rim starts at y 8, covers its lower
        // edge.
        p.Poly(o, IconPainter.Grow(crest, new Vector2(30, 8), 2.5f)).Poly(plume, crest)
         .Disc(24, 27, 19, o).Box(8, 27, 40, 46, 6, o)
         .Disc(24, 27, 16, armour).Box(11, 27, 37, 43, 4, armour)
         .Ellipse(18, 19, 5, 3.5f, light)
         .Box(12, 25, 36, 31, 2, visor).Box(22, 31, 26, 41, 1, GameColors.Darker(armour, 0.7f));
    }

    private static Sprite Monster(int id)
    {
        // A blob with eyes in a colour of its own: enough for a banner until each kind brings its portrait.
        float hue = id * 0.137f % 1f;
        // The hue wraps below 1: id 8 gives 1.096 and so 0.096, close to id 0 but still a
        // different colour.
        var body = FromHue(hue, 0.55f, 0.8f);
        var p = new IconPainter(Size, Size);
        p.Ellipse(24, 28, 21, 17, GameColors.Outline).Ellipse(24, 28, 18, 14, body)
         .Disc(17, 25, 5, GameColors.White).Disc(31, 25, 5, GameColors.White)
         .Disc(18, 26, 2.5f, GameColors.Outline).Disc(32, 26, 2.5f, GameColors.Outline)
         .Box(18, 35, 30, 38, 1.5f, GameColors.Outline);
        // Ids 1, 4, 7, 10 and 13 get horns, which helps tell similar hues apart.
        if (id % 3 == 1) p.Poly(GameColors.Outline, new Vector2(10, 16), new Vector2(14, 4), new Vector2(19, 14)).Poly(GameColors.Outline, new Vector2(29, 14), new Vector2(34, 4), new Vector2(38, 16));
        return p.ToSprite("icon monster " + id);
    }

    /// <summary>
    /// Expects all three inputs between 0 and 1. Hue 0.137 with 0.55 and 0.8 gives channel weights
    /// 1, 0.822 and 0, and so the colour (204, 184, 91).
    /// </summary>
    private static Color FromHue(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        // Saturation decides how far a channel may fall below the brightness: at 0 all three equal
        // v, a grey. Results stay within 0 to 255, so the byte casts only drop the fraction.
        float Mix(float c) => v * (1f - s + s * c) * 255f;
        return new Color((byte)Mix(r), (byte)Mix(g), (byte)Mix(b));
    }
}
