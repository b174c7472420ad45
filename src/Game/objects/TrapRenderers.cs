/*
 * Paints the traps and scenery that TrapObjects assembles, one Renderer class per picture, with
 * hit areas and bodies set up there and not here. Each constructor picks a sorting order,
 * GetDrawBounds gives a box around the picture, and Draw paints from the transform's current
 * position, later calls covering earlier ones. Scale counts only where a Draw reads it, so a
 * change to a shape or its scaling needs the same change in its bounds. Flicker and sway come from
 * Time.time, and fading comes from outside through the IFadeable alpha. The rope is the exception
 * that keeps a result between draws: its measured length.
 */
using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

// Pictures of traps and scenery: the warning colours mark what hurts, stone and wood what does not.

public sealed class RockRenderer : Renderer
{
    public RockRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.8f, out min, out max);

    /// <summary>
    /// Fills the same seven corners twice: pushed outwards by Line in the outline colour, then at
    /// true size in stone, so the first pass survives only as a rim. Corner 4, for example, goes
    /// from (0.5 + Line, 0.5 + Line) to (0.5, 0.5).
    /// </summary>
    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        Span<Vector2> pts = stackalloc Vector2[7];
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            pts[0] = c + new Vector2(-0.7f - o, -0.2f);
            pts[1] = c + new Vector2(-0.45f - o, -0.6f - o);
            pts[2] = c + new Vector2(0.4f + o, -0.62f - o);
            pts[3] = c + new Vector2(0.72f + o, -0.15f);
            pts[4] = c + new Vector2(0.5f + o, 0.5f + o);
            pts[5] = c + new Vector2(-0.1f, 0.62f + o);
            pts[6] = c + new Vector2(-0.6f - o, 0.35f + o);
            g.Polygon(pts, pass == 0 ? Outline : StoneDark);
        }
        g.Circle(c + new Vector2(-0.15f, 0.15f), 0.32f, Stone);
        g.Circle(c + new Vector2(0.25f, -0.2f), 0.18f, Stone);
        g.Circle(c + new Vector2(-0.25f, 0.3f), 0.1f, StoneLight);
    }
}

/// <summary>The rope from a hanging rock up to the ceiling, drawn only while the rock still hangs.</summary>
public sealed class RopeRenderer : Renderer
{
    /// <summary>
    /// One step below the rock, whose top at about 0.62 then covers the rope's lower end, which
    /// starts at 0.55.
    /// </summary>
    public RopeRenderer() { sortingOrder = OrderObjects - 1; }

    /// <summary>
    /// Returns false until Draw has measured the length. The single &amp; is needed: it runs Around
    /// even then, and Around is what assigns both out values.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        _length >= 0f & Around(new Vector2(-0.15f, 0.4f), new Vector2(0.15f, 0.8f + _length), out min, out max);

    public override void Draw(IDraw g)
    {
        // BuildRock gives the parent rock a gravity scale of 0, so a positive one means it has
        // been let go and the rope must vanish. This test comes before the measuring, so a falling
        // rock is not measured.
        var rb = transform.parent?.gameObject.GetComponent<Rigidbody2D>();
        if (rb != null && rb.gravityScale > 0f) return;
        var c = Pos2(transform);
        // Negative means not measured yet. The ray is cast once and its result kept, so a ceiling
        // that changes later does not alter the rope.
        if (_length < 0f)
        {
            // Up to the ceiling it hangs from (or a few tiles when there is none).
            var hit = Physics2D.Raycast(c + new Vector2(0f, 0.6f), Vector2.UnitY, 12f, Layers.Mask(Layers.Ground));
            // Distance counts from the ray's start, 0.6 above the rope's origin, which is why the
            // loop and the bounds add their own offset to it.
            _length = hit ? hit.distance : 3f;
        }
        // Pieces 0.22 tall every 0.3 leave small gaps that read as rope. With a length of 3, y
        // runs from 0.55 to 3.25 above the origin: ten pieces, the last ending at 3.47, inside the
        // bounds' 3.8.
        for (float y = c.Y + 0.55f; y < c.Y + 0.6f + _length - 0.1f; y += 0.3f)
            g.Rect(new Vector2(c.X - 0.05f, y), new Vector2(0.1f, 0.22f), WoodDark);
    }

    /// <summary>
    /// Doubles as the "not measured" flag: any negative value makes the next Draw of a hanging rock
    /// cast the ray.
    /// </summary>
    private float _length = -1f;
}

/// <summary>
/// Remains of a fallen rock. BuildRock leaves its object inactive at the rock's base point, and the
/// disc edges dip slightly below that point, up to 0.08, which the lower bound allows for.
/// </summary>
public sealed class RubbleRenderer : Renderer
{
    public RubbleRenderer() { sortingOrder = OrderObjects - 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.7f, -0.2f), new Vector2(0.8f, 0.6f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Disc(g, b + new Vector2(-0.35f, 0.15f), 0.22f, StoneDark);
        Disc(g, b + new Vector2(0.2f, 0.2f), 0.28f, Stone);
        Disc(g, b + new Vector2(0.55f, 0.1f), 0.14f, StoneDark);
    }
}

public sealed class NozzleRenderer : Renderer
{
    public NozzleRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.55f, -0.1f), new Vector2(0.55f, 0.6f), out min, out max);

    /// <summary>
    /// Stacks a base 0.3 high and a neck 0.2 high, so the top lies at 0.5, the height where
    /// BuildFlame places the fire and the glow.
    /// </summary>
    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.45f, 0f), new Vector2(0.9f, 0.3f), StoneDark);
        Box(g, b + new Vector2(-0.28f, 0.3f), new Vector2(0.56f, 0.2f), Stone);
        g.Rect(b + new Vector2(-0.16f, 0.42f), new Vector2(0.32f, 0.08f), Outline);
        g.Rect(b + new Vector2(-0.45f, 0.12f), new Vector2(0.9f, 0.06f), Hazard);
    }
}

/// <summary>A soft glow that clips fade in and out (nozzle heat, the lightning's warning spot).</summary>
public sealed class FadeGlowRenderer : Renderer, IFadeable
{
    public float radius = 0.4f;
    public Color color = Color.White;
    /// <summary>
    /// Chooses a thin strip lying on the floor instead of a round glow; radius is then half the
    /// strip's width, so 0.6 gives a strip 1.2 wide and 0.16 tall.
    /// </summary>
    public bool flat;
    /// <summary>
    /// Starts at 0, so the glow is invisible until something outside raises it.
    /// </summary>
    public float alpha { get; set; }

    public FadeGlowRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(radius + 0.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var c = Pos2(transform);
        if (flat)
        {
            g.RoundedRect(c - new Vector2(radius, 0.08f), new Vector2(radius * 2f, 0.16f), 0.08f, A(color, alpha * 0.8f));
            return;
        }
        // Two stacked translucent circles fake a soft edge: the inner one, at 0.55 of the radius,
        // adds to the outer and makes the centre brighter.
        g.Circle(c, radius, A(color, alpha * 0.45f));
        g.Circle(c, radius * 0.55f, A(color, alpha * 0.8f));
    }
}

/// <summary>The fire column: flickering tongues in the hazard colours.</summary>
public sealed class FireRenderer : Renderer, IFadeable
{
    public float alpha { get; set; }

    public FireRenderer() { sortingOrder = OrderItems - 1; }

    /// <summary>
    /// Height follows the scale, but the round feet of the tongues do not: the widest reaches 0.5 *
    /// 0.6 + 0.5 = 0.8 even at scale 0. The extra 0.9 covers that.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(0.6f, 2.8f * MathF.Abs(transform.lossyScaleXY.Y) + 0.9f), out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var b = Pos2(transform);
        // At scale 1 this equals the 2.8 height of the hurting area BuildFlame puts on the same
        // object; change both together.
        float h = 2.8f * transform.lossyScaleXY.Y;
        float t = Time.time * 14f;
        // Goes from the widest, darkest tongue to the narrowest, brightest one, so the inner ones
        // stay visible on top. Half widths are 0.5, 0.37 and 0.24.
        for (int i = 0; i < 3; i++)
        {
            float w = 0.5f - i * 0.13f;
            // The flicker factor stays between 0.84 and 1, so no tip rises above h. The i * 2
            // phase keeps the tongues from pulsing in step.
            float hh = h * (1f - i * 0.22f) * (0.92f + 0.08f * MathF.Sin(t + i * 2f));
            var col = i == 0 ? HazardDark : i == 1 ? Hazard : HazardGlow;
            float sway = 0.08f * MathF.Sin(t * 0.7f + i);
            g.Triangle(b + new Vector2(-w, 0f), b + new Vector2(w, 0f), b + new Vector2(sway, hh), A(col, alpha));
            g.Circle(b + new Vector2(0f, w * 0.6f), w, A(col, alpha));
        }
        g.Circle(b + new Vector2(0f, 0.25f), 0.14f, A(White, alpha * 0.9f));
    }
}

/// <summary>The axe's chain, from the pivot to the blade wherever the swing has taken it.</summary>
public sealed class ChainRenderer : Renderer
{
    public float length = 4f;

    public ChainRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        ChainBox(out min, out max);

    /// <summary>
    /// Spans pivot and blade wherever they are now, since the swing can put the blade on either
    /// side. The 0.3 margin takes in the pivot disc and the links.
    /// </summary>
    private bool ChainBox(out Vector2 min, out Vector2 max)
    {
        var a = Pos2(transform);
        // Child 0 must be the blade, as BuildAxe arranges by adding it first; length matters here
        // only when there is no child.
        var blade = transform.childCount > 0 ? Pos2(transform.GetChild(0)) : a - new Vector2(0f, length);
        min = Vector2.Min(a, blade) - new Vector2(0.3f); max = Vector2.Max(a, blade) + new Vector2(0.3f);
        return true;
    }

    public override void Draw(IDraw g)
    {
        var a = Pos2(transform);
        var blade = transform.childCount > 0 ? Pos2(transform.GetChild(0)) : a - new Vector2(0f, length);
        var d = blade - a;
        float len = d.Length();
        // Stops before the division by len, which would give no usable direction when blade and
        // pivot coincide.
        if (len < 0.01f) return;
        var u = d / len;
        // Links keep a fixed spacing, so a longer chain gets more of them rather than stretched
        // ones. At length 2 they sit at 0.2, 0.55, 0.9, 1.25 and 1.6, stopping short of the blade.
        for (float s = 0.2f; s < len - 0.3f; s += 0.35f) Disc(g, a + u * s, 0.1f, StoneDark);
        Disc(g, a, 0.18f, Stone);
    }
}

public sealed class AxeBladeRenderer : Renderer
{
    public AxeBladeRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Placed(transform.localToWorld, 1.8f, out min, out max);

    public override void Draw(IDraw g)
    {
        var m = transform.localToWorld;
        // Takes a point of the blade's own space through the full matrix, so the corners follow
        // rotation and scale as well as position.
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        Span<Vector2> blade = stackalloc Vector2[5];
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            blade[0] = P(-0.15f, 0.25f + o);
            blade[1] = P(-0.75f - o, 0.45f + o);
            blade[2] = P(-0.85f - o, -0.3f);
            blade[3] = P(-0.3f, -0.55f - o);
            blade[4] = P(-0.15f, -0.2f);
            g.Polygon(blade, pass == 0 ? Outline : StoneLight);
            // The same buffer is refilled with the mirrored half, which works because the left
            // half has already been handed to Polygon.
            blade[0] = P(0.15f, 0.25f + o);
            blade[1] = P(0.75f + o, 0.45f + o);
            blade[2] = P(0.85f + o, -0.3f);
            blade[3] = P(0.3f, -0.55f - o);
            blade[4] = P(0.15f, -0.2f);
            g.Polygon(blade, pass == 0 ? Outline : StoneLight);
        }
        g.Line(P(-0.8f, 0.3f), P(-0.8f, -0.25f), 0.08f, Red);
        g.Line(P(0.8f, 0.3f), P(0.8f, -0.25f), 0.08f, Red);
        Box(g, P(-0.15f, -0.5f), new Vector2(0.3f, 1.1f), WoodDark);
    }
}

public sealed class StormCloudRenderer : Renderer
{
    public StormCloudRenderer() { sortingOrder = OrderObjects + 2; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-1.15f, -0.6f), new Vector2(1.15f, 0.95f), out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // All outline shapes go down before any fill. Outlining and filling puff by puff would
        // leave dark arcs inside the cloud where the puffs overlap.
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            var col = pass == 0 ? Outline : Panel;
            g.Circle(c + new Vector2(-0.55f, 0f), 0.45f + o, col);
            g.Circle(c + new Vector2(0.05f, 0.22f), 0.6f + o, col);
            g.Circle(c + new Vector2(0.65f, -0.02f), 0.42f + o, col);
            g.RoundedRect(c + new Vector2(-1f - o, -0.45f - o), new Vector2(2.05f + o * 2f, 0.5f + o * 2f), 0.2f, col);
        }
        g.Circle(c + new Vector2(-0.2f, 0.3f), 0.2f, StoneDark);
    }
}

/// <summary>The bolt from the cloud to the floor: a zigzag that changes every few frames.</summary>
public sealed class BoltRenderer : Renderer, IFadeable
{
    /// <summary>
    /// BuildLightning gives this the same value as the height of the bolt's hurting area, so
    /// picture and danger match.
    /// </summary>
    public float height = 6f;
    public float alpha { get; set; }

    public BoltRenderer() { sortingOrder = OrderItems + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.7f, -0.6f), new Vector2(0.7f, MathF.Max(0f, height) + 0.4f), out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var b = Pos2(transform);
        // Changes 20 times a second and is the only source of variation, so draws within the same
        // twentieth show the same zigzag.
        int seed = (int)(Time.time * 20f);
        var prev = b + new Vector2(0f, height);
        // About three segments for every two units, but at least three so that a short bolt still
        // bends: height 6 gives 9, height 1 gives 3.
        int steps = Math.Max(3, (int)(height * 1.5f));
        for (int i = 1; i <= steps; i++)
        {
            float y = height * (1f - i / (float)steps);
            // The remainder 0 to 6 becomes a sideways step from -0.27 to 0.27. Seed 1 with i = 1
            // gives 48 % 7 = 6, hence 0.27. The last point is held at 0 so the bolt ends exactly
            // on its base.
            float x = i == steps ? 0f : (((seed * 31 + i * 17) % 7) - 3) * 0.09f;
            var next = b + new Vector2(x, y);
            g.Line(prev, next, 0.32f, A(HazardGlow, alpha * 0.6f));
            g.Line(prev, next, 0.13f, A(White, alpha));
            prev = next;
        }
        g.Circle(b + new Vector2(0f, 0.1f), 0.5f, A(HazardGlow, alpha * 0.5f));
    }
}

public sealed class BombRenderer : Renderer
{
    public BombRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(1.3f * MathF.Abs(transform.lossyScaleXY.Y) + 0.2f, out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        float s = transform.lossyScaleXY.Y;
        // The centre rises with the scale, keeping the underside at 0.02 * s, so a swelling bomb
        // grows up from the floor instead of sinking into it.
        var c = b + new Vector2(0f, 0.42f * s);
        Disc(g, c, 0.4f * s, Panel);
        g.Circle(c + new Vector2(-0.13f, 0.13f) * s, 0.1f * s, StoneLight);
        Box(g, c + new Vector2(-0.1f, 0.33f) * s, new Vector2(0.2f, 0.15f) * s, StoneDark);
        g.Line(c + new Vector2(0f, 0.48f) * s, c + new Vector2(0.18f, 0.68f) * s, 0.06f, WoodDark);
        // At rest the spark blinks three times a second, lit for the first half of each cycle;
        // once the bomb swells past 1.02 it stays lit.
        bool lit = s > 1.02f || (Time.time * 3f) % 1f < 0.5f;
        g.Circle(c + new Vector2(0.2f, 0.7f) * s, 0.09f, lit ? HazardGlow : Hazard);
    }
}

public sealed class CannonRenderer : Renderer
{
    /// <summary>
    /// Must be -1 or 1: Draw tests its sign for the corners but also multiplies by it to find the
    /// mouth.
    /// </summary>
    public float dir = -1f;

    public CannonRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(1.2f * MathF.Abs(transform.lossyScaleXY.Y) + 0.5f, 0.3f * MathF.Abs(transform.lossyScaleXY.X) + 0.5f), out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // The axes are crossed on purpose of the formulas below: scale Y stretches the barrel's
        // length and scale X its thickness. GetDrawBounds crosses them the same way.
        float sx = transform.lossyScaleXY.X, sy = transform.lossyScaleXY.Y;
        float len = 1.2f * sy;
        // Rectangles are given by their lower left corner, so a barrel facing left starts a full
        // length before the pivot: at scale 1 it covers -1.2 to 0, and facing right 0 to 1.2.
        var min = dir < 0 ? c + new Vector2(-len, -0.28f * sx) : c + new Vector2(0f, -0.28f * sx);
        Box(g, min, new Vector2(len, 0.56f * sx), StoneDark);
        g.Rect(min + new Vector2(0f, 0.36f * sx), new Vector2(len, 0.08f), StoneLight);
        var mouth = c + new Vector2(dir * len, 0f);
        // The rim extends outwards from the mouth, which needs its own shift of 0.12 when facing
        // left.
        Box(g, mouth + new Vector2(dir < 0 ? -0.12f : 0f, -0.34f), new Vector2(0.12f, 0.68f), Panel);
        Disc(g, c, 0.38f, Stone);
    }
}

public sealed class CannonBaseRenderer : Renderer
{
    public CannonBaseRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.8f, -0.1f), new Vector2(0.8f, 0.55f), out min, out max);

    /// <summary>
    /// The stand is 1.4 wide, like the solid area BuildCannon gives the cannon.
    /// </summary>
    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.7f, 0f), new Vector2(1.4f, 0.45f), Wood);
        Disc(g, b + new Vector2(-0.4f, 0.2f), 0.2f, WoodDark);
        Disc(g, b + new Vector2(0.4f, 0.2f), 0.2f, WoodDark);
    }
}

public sealed class CannonBallRenderer : Renderer
{
    public CannonBallRenderer() { sortingOrder = 250; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.4f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // A diameter of 0.56 all but matches the 0.55 box BuildCannonBall uses for hits.
        Disc(g, c, 0.28f, Panel);
        g.Circle(c + new Vector2(-0.08f, 0.08f), 0.08f, StoneLight);
    }
}

/// <summary>The spring's coil and pad; its clip squashes the picture.</summary>
public sealed class SpringRenderer : Renderer
{
    public SpringRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(0.6f + 0.5f * MathF.Abs(transform.lossyScaleXY.X), 0.5f + 0.6f * MathF.Abs(transform.lossyScaleXY.Y)), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        float sy = transform.lossyScaleXY.Y, sx = transform.lossyScaleXY.X;
        Box(g, b + new Vector2(-0.5f, 0f), new Vector2(1f, 0.2f), StoneDark);
        // Only the coil's part scales, above the fixed 0.2 base: scale 1 puts the pad at 0.7,
        // scale 0.5 at 0.45. The pad and the strands hang on this value, so they stay joined.
        float top = 0.2f + 0.5f * sy;
        for (int i = 0; i < 4; i++)
        {
            float y0 = 0.2f + (top - 0.2f) * i / 4f, y1 = 0.2f + (top - 0.2f) * (i + 1) / 4f;
            g.Line(b + new Vector2(-0.3f * sx, y0), b + new Vector2(0.3f * sx, y1), 0.12f, Outline);
            g.Line(b + new Vector2(-0.3f * sx, y0), b + new Vector2(0.3f * sx, y1), 0.07f, StoneLight);
        }
        Box(g, b + new Vector2(-0.45f * sx, top), new Vector2(0.9f * sx, 0.18f), Red);
        g.Rect(b + new Vector2(-0.4f * sx, top + 0.1f), new Vector2(0.8f * sx, 0.05f), A(White, 0.6f));
    }
}

/// <summary>A false wall: stone like the rest, shown or hidden as a whole by the knight's contacts.</summary>
public sealed class FalseWallRenderer : Renderer, IFadeable, ITintable
{
    public Vector2 size = new(1f, 3f);
    /// <summary>
    /// Starts at 1, unlike the glow, fire and bolt, so the wall hides what is behind it from the
    /// start.
    /// </summary>
    public float alpha { get; set; } = 1f;
    public Color tint { get; set; } = Color.White;

    public FalseWallRenderer() { sortingOrder = OrderItems + 3; }

    /// <summary>
    /// Rounds up as the loops in Draw do: a width of 1.5 gets two columns of block detail, reaching
    /// past the plain rectangle.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.1f), new Vector2(MathF.Ceiling(size.X) + 0.1f, MathF.Ceiling(size.Y) + 0.1f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        g.Rect(b, size, A(Stone, alpha));
        for (int y = 0; y < (int)MathF.Ceiling(size.Y); y++)
            for (int x = 0; x < (int)MathF.Ceiling(size.X); x++)
            {
                var m = b + new Vector2(x, y);
                g.Rect(m + new Vector2(0.04f, 0.82f), new Vector2(0.92f, 0.12f), A(StoneLight, alpha));
                g.Rect(m + new Vector2(0.04f, 0.04f), new Vector2(0.92f, 0.08f), A(StoneDark, alpha));
                // Odd rows move the upright joint by half a block, giving a staggered brick
                // pattern.
                g.Rect(m + new Vector2((y % 2) * 0.5f + 0.02f, 0.1f), new Vector2(0.05f, 0.7f), A(StoneDark, alpha));
            }
    }
}

public sealed class WaterRenderer : Renderer
{
    public Vector2 size = new(3f, 1f);

    public WaterRenderer() { sortingOrder = OrderItems + 2; }

    /// <summary>
    /// The last ripple may stick out on the right by up to 0.35, because it starts before size.X
    /// but is not cut off there; the 0.5 covers it.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.1f), new Vector2(size.X + 0.5f, size.Y + 0.1f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        g.Rect(b, size, A(GemLight, 0.55f));
        float t = Time.time * 2f;
        for (float x = 0f; x < size.X; x += 0.5f)
        {
            // Neighbouring ripples are one radian apart, so the crest travels along the surface.
            // Their tops reach at most 0.03 above size.Y.
            float y = size.Y - 0.08f + 0.05f * MathF.Sin(t + x * 2f);
            g.Rect(b + new Vector2(x, y), new Vector2(0.35f, 0.06f), A(White, 0.7f));
        }
    }
}

public sealed class EyeRenderer : Renderer
{
    /// <summary>
    /// One class draws both parts of an eye. BuildEyes makes them separate objects, so the pupil
    /// can move alone, and sorts the pupil one step higher to keep it on the white.
    /// </summary>
    public bool pupil;

    public EyeRenderer() { sortingOrder = OrderScenery + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.35f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        if (pupil) { g.Circle(c, 0.09f, Outline); return; }
        g.Circle(c, 0.22f + Line, Outline);
        g.Circle(c, 0.22f, Lime);
        g.Circle(c, 0.17f, White);
    }
}

public sealed class CrystalRenderer : Renderer
{
    public CrystalRenderer() { sortingOrder = OrderObjects; }

    /// <summary>
    /// The halo's 0.6 radius ignores the scale, so the half width may not drop below 0.65 even when
    /// the crystal is seen edge on.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(MathF.Max(0.65f, 0.35f * MathF.Abs(transform.lossyScaleXY.X) + 0.15f), 0.8f), out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // Keeps its sign on purpose of the facet: outline and body use the absolute value, but the
        // white facet uses w itself and changes side when scale X turns negative. At 1 its corner
        // is at -0.35, at -1 it is at 0.35.
        float w = 0.35f * transform.lossyScaleXY.X;
        float bob = 0.08f * MathF.Sin(Time.time * 2.5f);
        c += new Vector2(0f, bob);
        g.Circle(c, 0.6f, A(Soul, 0.2f));
        // Moving the corners out by o shifts the slanted edges by only about 0.7 of it at full
        // width, so the factor 1.4 leaves a rim about Line thick.
        float o = Line * 1.4f;
        g.Quad(c + new Vector2(0, 0.5f + o), c + new Vector2(-MathF.Abs(w) - o, 0), c + new Vector2(0, -0.5f - o), c + new Vector2(MathF.Abs(w) + o, 0), Outline);
        g.Quad(c + new Vector2(0, 0.5f), c + new Vector2(-MathF.Abs(w), 0), c + new Vector2(0, -0.5f), c + new Vector2(MathF.Abs(w), 0), Soul);
        g.Triangle(c + new Vector2(0, 0.5f), c + new Vector2(-w, 0), c + new Vector2(0, 0.05f), White);
    }
}
