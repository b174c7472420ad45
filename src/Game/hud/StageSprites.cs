/*
 * Paints small pictures in code with IconPainter, each set on first access, and keeps them in
 * static fields so later reads return the same sprites. The properties hand out the cached arrays
 * themselves, so a caller that writes into one changes it for all readers. Each painter method
 * also names its sprite, and Find matches on those names. Coordinates are picture pixels with y
 * running down.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Small pictures the HUD lends to stage objects: enemy health bars, switch states, fish, the broken vase.</summary>
public static class StageSprites
{
    private static Sprite[]? _bars, _switches, _fish;
    private static Sprite? _vase;

    /// <summary>Enemy health bar fill by band: healthy, hurt, nearly dead.</summary>
    public static Sprite[] HealthBars => _bars ??= new[] { Bar("barHigh", GameColors.Lime), Bar("barMid", GameColors.Orange), Bar("barLow", GameColors.Red) };

    /// <summary>0 lever off, 1 lever switched on, 2 plate released, 3 plate pressed.</summary>
    public static Sprite[] Switches => _switches ??= new[] { Lever("lever0", false), Lever("lever1", true), Plate("plate0", false), Plate("plate1", true) };

    public static Sprite[] Fish => _fish ??= new[] { FishSprite("fish0", GameColors.Orange), FishSprite("fish1", GameColors.Cyan) };

    public static Sprite BrokenVase => _vase ??= Vase();

    /// <summary>One of these pictures by its name ("lever1", "fish0", …); null when there is none of that name.</summary>
    public static Sprite? Find(string name)
    {
        // Reading the name paints the vase if nothing has asked for it yet.
        if (BrokenVase.name == name) return BrokenVase;
        // Sets are tried in turn and painted only when reached: "lever1" stops at the switches and
        // leaves the fish unpainted, while an unknown name paints everything.
        return In(HealthBars, name) ?? In(Switches, name) ?? In(Fish, name);
    }

    private static Sprite? In(Sprite[] set, string name)
    {
        foreach (var s in set)
            if (s.name == name) return s;
        return null;
    }

    private static Sprite Bar(string name, Color c)
    {
        var p = new IconPainter(48, 10);
        // Corners are left, top, right, bottom; the inset fill leaves a 2-pixel border.
        p.Box(0, 0, 48, 10, 4, GameColors.Outline).Box(2, 2, 46, 8, 3, c);
        return p.ToSprite(name);
    }

    private static Sprite Lever(string name, bool on)
    {
        var p = new IconPainter(48, 48);
        // The tips mirror each other, 12 pixels either side of the centre at 24.
        float tipX = on ? 36 : 12;
        // The base comes last so that it covers the handle's foot at y 34.
        p.Poly(GameColors.Outline, new Vector2(22, 34), new Vector2(26, 34), new Vector2(tipX + 3, 10), new Vector2(tipX - 3, 10))
         .Disc(tipX, 10, 6, GameColors.Outline).Disc(tipX, 10, 4, on ? GameColors.Lime : GameColors.Red)
         .Box(8, 32, 40, 46, 4, GameColors.Outline).Box(11, 35, 37, 43, 3, GameColors.Stone);
        return p.ToSprite(name);
    }

    private static Sprite Plate(string name, bool pressed)
    {
        var p = new IconPainter(48, 16);
        // The bottom stays at 16, so pressing shrinks the plate from 12 pixels high to 6.
        float top = pressed ? 10 : 4;
        p.Box(0, top, 48, 16, 3, GameColors.Outline).Box(3, top + 2, 45, 15, 2, pressed ? GameColors.Lime : GameColors.StoneLight);
        return p.ToSprite(name);
    }

    private static Sprite FishSprite(string name, Color c)
    {
        var p = new IconPainter(48, 32);
        // The coloured tail starts at x 32, inside the body's fill (which reaches 35), so it
        // crosses the body's outline and joins the two.
        p.Poly(GameColors.Outline, new Vector2(30, 16), new Vector2(47, 4), new Vector2(47, 28))
         .Ellipse(20, 16, 18, 11, GameColors.Outline).Ellipse(20, 16, 15, 8.5f, c)
         .Poly(c, new Vector2(32, 16), new Vector2(44, 8), new Vector2(44, 24)).Disc(11, 13, 2.5f, GameColors.Outline);
        return p.ToSprite(name);
    }

    private static Sprite Vase()
    {
        var p = new IconPainter(48, 48);
        var shard = new[] { new Vector2(8, 46), new Vector2(40, 46), new Vector2(36, 28), new Vector2(28, 34), new Vector2(22, 24), new Vector2(14, 32), new Vector2(10, 28) };
        // The enlarged dark copy goes first, leaving a rim around the wood.
        p.Poly(GameColors.Outline, IconPainter.Grow(shard, new Vector2(24, 38), 3f)).Poly(GameColors.Wood, shard);
        return p.ToSprite("brokenVase");
    }
}
