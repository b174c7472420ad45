using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// One picture per weapon and per shield row of the tables, painted once. Each row gets its own blade or
/// shield shape and metal, so no two look alike; rows past the designed looks cycle through them with
/// shifted colours.
/// </summary>
public static class GearIcons
{
    public const int Size = 64;

    // Blade metal, guard colour, blade shape (0 straight, 1 curved sabre, 2 broad claymore, 3 long glaive), width.
    private static readonly (Color blade, Color guard, int shape, float width)[] Weapons =
    {
        (new(150, 110, 80), new(110, 80, 60), 0, 7f),        // rusty
        (new(200, 208, 220), new(150, 110, 60), 0, 7f),      // squire steel
        (new(120, 128, 140), new(70, 74, 86), 2, 10f),       // dark iron, broad
        (new(220, 226, 236), new(140, 60, 50), 1, 8f),       // sabre
        (new(255, 140, 50), new(190, 50, 30), 0, 8f),        // ember
        (new(255, 210, 60), new(180, 120, 30), 1, 9f),       // gilded falchion
        (new(150, 220, 255), new(60, 120, 200), 0, 8f),      // frost
        (new(110, 190, 80), new(80, 60, 40), 3, 9f),         // thornvine glaive
        (new(190, 150, 255), new(90, 60, 170), 0, 9f),       // storm
        (new(150, 40, 60), new(40, 30, 50), 1, 9f),          // dusk
        (new(255, 240, 170), new(230, 150, 40), 2, 12f),     // sunforged claymore
        (new(120, 200, 120), new(200, 170, 60), 3, 10f),     // wyrm glaive
        (new(235, 245, 255), new(80, 140, 230), 2, 11f),     // oathkeeper
        (new(60, 56, 70), new(255, 200, 50), 2, 12f),        // kingsbane
    };

    // Face, rim, emblem (0 none, 1 boss, 2 cross, 3 chevron, 4 stripes, 5 star), emblem colour, shape (0 round, 1 heater, 2 tower).
    private static readonly (Color face, Color rim, int emblem, Color mark, int shape)[] Shields =
    {
        (new(168, 107, 60), new(110, 70, 40), 1, new(150, 150, 160), 0),   // oak buckler
        (new(150, 156, 168), new(90, 94, 106), 0, default, 1),             // iron targe
        (new(140, 95, 60), new(90, 60, 40), 4, new(200, 170, 120), 0),     // boarhide
        (new(40, 90, 170), new(200, 200, 210), 2, new(240, 240, 245), 1),  // blue cross
        (new(180, 40, 40), new(230, 190, 60), 3, new(255, 220, 80), 1),    // red chevron
        (new(230, 232, 240), new(160, 120, 40), 2, new(200, 40, 40), 2),   // white tower
        (new(60, 130, 80), new(200, 170, 60), 5, new(255, 215, 70), 1),    // green star
        (new(50, 40, 70), new(150, 90, 220), 3, new(190, 150, 255), 2),    // violet
        (new(255, 205, 40), new(180, 120, 30), 1, new(255, 245, 200), 0),  // gold round
        (new(30, 30, 40), new(255, 90, 40), 5, new(255, 120, 50), 2),      // black flame
    };

    private static readonly Dictionary<int, Sprite> _weapons = new(), _shields = new();

    public static Sprite Weapon(int id)
    {
        if (_weapons.TryGetValue(id, out var s)) return s;
        return _weapons[id] = PaintWeapon(id);
    }

    public static Sprite Shield(int id)
    {
        if (_shields.TryGetValue(id, out var s)) return s;
        return _shields[id] = PaintShield(id);
    }

    /// <summary>The pictures for every row of a table, by id.</summary>
    public static Sprite[] AllWeapons(int rows) { var a = new Sprite[Math.Max(0, rows)]; for (int i = 0; i < a.Length; i++) a[i] = Weapon(i); return a; }
    public static Sprite[] AllShields(int rows) { var a = new Sprite[Math.Max(0, rows)]; for (int i = 0; i < a.Length; i++) a[i] = Shield(i); return a; }

    private static Color Shift(Color c, int round)
    {
        if (round == 0) return c;
        // Later rounds rotate the channels, which keeps the light and dark parts but changes the hue.
        return round % 2 == 1 ? new Color(c.g, c.b, c.r, c.a) : new Color(c.b, c.r, c.g, c.a);
    }

    private static Sprite PaintWeapon(int id)
    {
        var look = Weapons[Math.Abs(id) % Weapons.Length];
        int round = Math.Abs(id) / Weapons.Length;
        var blade = Shift(look.blade, round);
        var guard = Shift(look.guard, round);
        var o = GameColors.Outline;
        var p = new IconPainter(Size, Size);
        var dir = Vector2.Normalize(new Vector2(1f, -1f));
        var n = new Vector2(-dir.Y, dir.X);
        var hilt = new Vector2(15f, 49f);
        float length = look.shape switch { 2 => 44f, 3 => 28f, _ => 42f };
        float w = look.width;
        if (look.shape == 3)
        {
            // A glaive: a long shaft with a blade at its end.
            var shaftEnd = hilt + dir * 18f;
            Segment(p, hilt - dir * 10f, shaftEnd, 6f, o);
            Segment(p, hilt - dir * 10f, shaftEnd, 3.5f, GameColors.Wood);
            hilt = shaftEnd;
        }
        var tip = hilt + dir * length;
        Vector2[] bladePts = look.shape == 1
            ? new[] { hilt + n * (w * 0.5f), hilt - n * (w * 0.5f), tip - n * (w * 0.9f) + dir * -4f, tip + n * 1f }
            : new[] { hilt + n * (w * 0.5f), hilt - n * (w * 0.5f), tip - n * (w * 0.5f) - dir * (w * 0.8f), tip, tip + n * (w * 0.5f) - dir * (w * 0.8f) };
        p.Poly(o, IconPainter.Grow(bladePts, Centre(bladePts), 2.5f)).Poly(blade, bladePts);
        // The fuller: a lighter line down the middle of the blade.
        Segment(p, hilt + dir * 3f, tip - dir * (w + 2f), MathF.Max(1.5f, w * 0.2f), GameColors.White.WithAlpha(0.45f));
        if (look.shape != 3)
        {
            var gripEnd = hilt - dir * 10f;
            Segment(p, hilt, gripEnd, 6f, o);
            Segment(p, hilt, gripEnd, 3.5f, GameColors.Wood);
            p.Disc(gripEnd.X, gripEnd.Y, 4.5f, o).Disc(gripEnd.X, gripEnd.Y, 3f, guard);
        }
        float gw = look.shape == 2 ? 12f : 9f;
        Segment(p, hilt - n * gw, hilt + n * gw, 7f, o);
        Segment(p, hilt - n * (gw - 1f), hilt + n * (gw - 1f), 4f, guard);
        return p.ToSprite("weapon " + id);
    }

    private static Sprite PaintShield(int id)
    {
        var look = Shields[Math.Abs(id) % Shields.Length];
        int round = Math.Abs(id) / Shields.Length;
        var face = Shift(look.face, round);
        var rim = Shift(look.rim, round);
        var mark = Shift(look.mark, round);
        var o = GameColors.Outline;
        var p = new IconPainter(Size, Size);
        var c = new Vector2(32f, 32f);
        if (look.shape == 0)
        {
            p.Disc(32, 32, 26, o).Disc(32, 32, 23, rim).Disc(32, 32, 18, face);
        }
        else
        {
            Vector2[] outline = look.shape == 1
                ? new[] { new Vector2(10, 10), new Vector2(54, 10), new Vector2(54, 30), new Vector2(32, 56), new Vector2(10, 30) }
                : new[] { new Vector2(14, 7), new Vector2(50, 7), new Vector2(50, 44), new Vector2(32, 58), new Vector2(14, 44) };
            var centre = Centre(outline);
            p.Poly(o, IconPainter.Grow(outline, centre, 3f)).Poly(rim, outline).Poly(face, IconPainter.Grow(outline, centre, -4f));
            c = centre;
        }
        switch (look.emblem)
        {
            case 1: p.Disc(c.X, c.Y, 8f, o).Disc(c.X, c.Y, 6f, mark).Disc(c.X - 2f, c.Y - 2f, 2f, GameColors.White.WithAlpha(0.6f)); break;
            case 2: p.Box(c.X - 3f, c.Y - 16f, c.X + 3f, c.Y + 14f, 1f, mark).Box(c.X - 14f, c.Y - 5f, c.X + 14f, c.Y + 1f, 1f, mark); break;
            case 3:
                Segment(p, c + new Vector2(-14f, -2f), c + new Vector2(0f, 10f), 6f, mark);
                Segment(p, c + new Vector2(14f, -2f), c + new Vector2(0f, 10f), 6f, mark);
                break;
            case 4:
                for (int i = -1; i <= 1; i++) Segment(p, c + new Vector2(-14f, i * 9f - 4f), c + new Vector2(14f, i * 9f + 4f), 4f, mark);
                break;
            case 5:
            {
                var star = new Vector2[5];
                for (int i = 0; i < 5; i++)
                {
                    float a = -MathF.PI / 2f + i * MathF.PI * 2f / 5f;
                    star[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 11f;
                }
                for (int i = 0; i < 5; i++) p.Poly(mark, c, star[i], star[(i + 2) % 5]);
                break;
            }
        }
        // A highlight on the upper left of the face.
        p.Ellipse(c.X - 9f, c.Y - 10f, 5f, 3f, GameColors.White.WithAlpha(0.35f));
        return p.ToSprite("shield " + id);
    }

    private static Vector2 Centre(Vector2[] pts)
    {
        var s = Vector2.Zero;
        foreach (var q in pts) s += q;
        return s / pts.Length;
    }

    private static void Segment(IconPainter p, Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        p.Poly(c, a + n, b + n, b - n, a - n);
    }
}
