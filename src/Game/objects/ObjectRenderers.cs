/*
 * Paints pickups, scenery, boards and effects through IDraw, reading positions from transforms and
 * states such as a broken vase or a reached checkpoint from their controllers. A renderer picks
 * its layer in its constructor, reports a box in GetDrawBounds and paints in Draw. The boxes are
 * written by hand from the numbers used in Draw, so a shape that grows needs its box widened too.
 * Movement comes from Time.time, so little is stored between frames; the exceptions are cached
 * text and text widths. Boards and hints share SignIcon, while magnet and skill pickups reuse the
 * shapes behind two of its icons.
 */
using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

// The stage objects' pictures: flat shapes with a dark outline, drawn where their objects stand.

/// <summary>A pickup's picture by kind (heart, coin, gem, star), scaled with its transform.</summary>
public sealed class ItemRenderer : Renderer, IFadeable
{
    public TypeItem kind;
    /// <summary>
    /// Any value may be stored, because Draw clamps it to 0..1 before tinting the picture.
    /// </summary>
    public float alpha { get; set; } = 1f;

    public ItemRenderer() { sortingOrder = OrderItems; }

    // Each kind's look is fixed, so it is one cached picture placed at the item's spot and size.
    private static readonly ShapePicture HeartPicture = new(g => Heart(g, Vector2.Zero, 0.38f), Outline);
    /// <summary>
    /// The pictures are static, so items of one kind share one. They are built around the origin at
    /// scale 1; place, size and alpha are applied only when an item is drawn.
    /// </summary>
    private static readonly ShapePicture CoinPicture = new(g => Coin(g, Vector2.Zero, 0.3f), Outline);
    private static readonly ShapePicture GemPicture = new(g => GemShape(g, Vector2.Zero, 0.34f), Outline);
    private static readonly ShapePicture StarPicture = new(g =>
    {
        // The halo is the widest part of any item picture that shows its radius here, and the 0.8
        // in Box is chosen against it: making it wider means raising that number too.
        g.Circle(Vector2.Zero, 0.75f, A(WarmGold, 0.25f));
        StarShape(g, Vector2.Zero, 0.5f, Gold);
    }, WarmGold);

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max)
    {
        transform.PlaneXY(out var at, out var scale);
        Box(at, scale, out min, out max);
        return true;
    }

    private static void Box(Vector2 at, Vector2 scale, out Vector2 min, out Vector2 max)
    {
        // Only scale.X counts, for both axes, because Draw scales the picture evenly by X. Abs
        // keeps min below max for a mirrored item. At scale 2 the reach is 1.6, just past the
        // star's halo at 0.75 * 2 = 1.5.
        var reach = new Vector2(0.8f * MathF.Abs(scale.X));
        min = at + -reach; max = at + reach;
    }

    public override void Draw(IDraw g)
    {
        transform.PlaneXY(out var c, out var scale);
        Draw(g, c, scale);
    }

    // Stages hold a couple of hundred items, most of them out of view: the box and the picture come from one look.
    protected internal override void DrawInView(in ViewBox view, IDraw g)
    {
        // One read of the transform serves both the culling box and the picture, where separate
        // GetDrawBounds and Draw calls would read it twice.
        transform.PlaneXY(out var c, out var scale);
        Box(c, scale, out var min, out var max);
        if (!Culled(view, min, max)) Draw(g, c, scale);
    }

    private void Draw(IDraw g, Vector2 c, Vector2 scale)
    {
        // The limit also catches negative scales, so an item shrunk to nothing or mirrored in X
        // draws nothing.
        float s = scale.X;
        if (s <= 0.01f) return;
        var picture = kind switch
        {
            TypeItem.Heath => HeartPicture,
            TypeItem.Gold => CoinPicture,
            TypeItem.Gem => GemPicture,
            TypeItem.Star => StarPicture,
            _ => null,
        };
        // A kind without a picture is skipped silently, so a new TypeItem value stays invisible
        // until it has a case above.
        if (picture == null) return;
        // The matrix scales by s and then moves to c: with s = 2 and c = (10, 3), the picture's
        // point (0.5, 0) lands at (11, 3). The white tint leaves the colours alone and carries
        // only the alpha.
        g.Picture(picture, new Matrix3x2(s, 0, 0, s, c.X, c.Y), Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f)));
    }
}

/// <summary>
/// A small glowing ball, layered one step above the items. Its glow swells and shrinks while the
/// core keeps its size.
/// </summary>
public sealed class SoulRenderer : Renderer
{
    public SoulRenderer() { sortingOrder = OrderItems + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.5f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // The glow radius swings between 0.37 and 0.47, about twice a second, and so stays inside
        // the 0.5 given to Around.
        float pulse = 0.05f * MathF.Sin(Time.time * 12f);
        g.Circle(c, 0.42f + pulse, A(Soul, 0.3f));
        g.Circle(c, 0.24f + Line, Outline);
        g.Circle(c, 0.24f, Soul);
        g.Circle(c + new Vector2(-0.07f, 0.07f), 0.08f, White);
    }
}

/// <summary>A faint ring around the knight while the magnet pulls.</summary>
public sealed class MagnetAuraRenderer : Renderer
{
    public MagnetAuraRenderer() { sortingOrder = OrderScenery; }

    /// <summary>
    /// The ring's outer edge ends at 1.3 + 2 = 3.3, so 3.4 holds it at its widest.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(3.4f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // t climbs from 0 to 1 every 1.25 seconds and then restarts. The ring grows with t while
        // its alpha falls to 0, so it has faded out before it jumps back to the small radius.
        float t = (Time.time * 0.8f) % 1f;
        g.Ring(c, 1.2f + t * 2f, 1.3f + t * 2f, 0f, 360f, A(Red, 0.35f * (1f - t)));
    }
}

/// <summary>
/// Draws either the whole vase or its shards, depending on the controller's isBroken; the origin is
/// the middle of the foot. One box covers both states, so breaking the vase needs no change to the
/// bounds.
/// </summary>
public sealed class VaseRenderer : Renderer
{
    /// <summary>
    /// May stay null, in which case the vase is drawn whole.
    /// </summary>
    public VaseCtr? vase;

    public VaseRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.55f, -0.1f), new Vector2(0.55f, 1.4f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        if (vase != null && vase.isBroken)
        {
            // Shards left on the ground.
            Box(g, b + new Vector2(-0.45f, 0f), new Vector2(0.3f, 0.18f), BrickRed);
            // The outline is just a larger dark triangle under the red one, so the dark one must
            // come first and the two have to be moved together.
            g.Triangle(b + new Vector2(-0.05f, 0f), b + new Vector2(0.3f, 0f), b + new Vector2(0.1f, 0.35f), Outline);
            g.Triangle(b + new Vector2(0f, 0.03f), b + new Vector2(0.25f, 0.03f), b + new Vector2(0.1f, 0.27f), BrickRed);
            Box(g, b + new Vector2(0.3f, 0f), new Vector2(0.16f, 0.12f), BrickRedDark);
            return;
        }
        // Order matters here: the dark disc goes down first, then neck, rim and foot, and the
        // belly's fill last. The fill spans heights 0.1 to 1.0, so it covers the edges of the neck
        // (from 0.95) and the foot (up to 0.15) where they run into the belly.
        g.Circle(b + new Vector2(0, 0.55f), 0.45f + Line, Outline);
        Box(g, b + new Vector2(-0.22f, 0.95f), new Vector2(0.44f, 0.3f), BrickRed);
        Box(g, b + new Vector2(-0.3f, 1.2f), new Vector2(0.6f, 0.1f), BrickRedDark);
        Box(g, b + new Vector2(-0.25f, 0f), new Vector2(0.5f, 0.15f), BrickRedDark);
        g.Circle(b + new Vector2(0, 0.55f), 0.45f, BrickRed);
        g.Rect(b + new Vector2(-0.42f, 0.5f), new Vector2(0.84f, 0.1f), WarmGold);
        g.Circle(b + new Vector2(-0.18f, 0.72f), 0.08f, A(White, 0.6f));
    }
}

/// <summary>The vase's gleam (its child 1), hidden once the vase breaks.</summary>
public sealed class GleamRenderer : Renderer
{
    /// <summary>
    /// An offset in whole cycles, not seconds: 0.5 shifts the gleam by half of its two-second
    /// cycle, so neighbouring vases need not flash together.
    /// </summary>
    public float phase;

    public GleamRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.4f, out min, out max);

    public override void Draw(IDraw g)
    {
        float t = (Time.time * 0.5f + phase) % 1f;
        // The gleam shows for the first fifth of each cycle, 0.4 of every 2 seconds, and draws
        // nothing for the rest.
        if (t > 0.2f) return;
        var c = Pos2(transform);
        // Half a sine wave over the visible part: the size starts at 0, peaks at 0.18 when t is
        // 0.1 and returns to 0, so the star neither pops in nor out. Its points reach 2 * 0.18 =
        // 0.36, inside the 0.4 box.
        float s = MathF.Sin(t / 0.2f * MathF.PI) * 0.18f;
        g.Quad(c + new Vector2(0, s * 2f), c + new Vector2(-s * 0.5f, 0), c + new Vector2(0, -s * 2f), c + new Vector2(s * 0.5f, 0), White);
        g.Quad(c + new Vector2(s * 2f, 0), c + new Vector2(0, s * 0.5f), c + new Vector2(-s * 2f, 0), c + new Vector2(0, -s * 0.5f), White);
    }
}

/// <summary>
/// A chest with two frames, closed and open. The position is the middle of its foot, so when a clip
/// changes the scale the body stretches or squashes against the ground.
/// </summary>
public sealed class ChestRenderer : Renderer, ISpriteFrames
{
    /// <summary>
    /// 0 draws the chest closed and any other value draws it open; nothing here checks the value
    /// against frameCount.
    /// </summary>
    public int frame { get; set; }
    public int frameCount => 2;

    public ChestRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        ChestBox(out min, out max);

    // Body, lid and glow scale with the object (its clips squash it); the small parts do not.
    private bool ChestBox(out Vector2 min, out Vector2 max)
    {
        var s = transform.lossyScaleXY;
        // The added constants leave room for parts that keep their size, such as the open chest's
        // glow. At scale 1 the box reaches 2.0 high, while the glow tops out at 0.75 + 0.2 + 0.5 =
        // 1.45. Abs keeps the box the right way round when the chest is mirrored.
        float hw = 0.7f * MathF.Abs(s.X) + 0.3f, h = 1.2f * MathF.Abs(s.Y) + 0.8f;
        return Around(new Vector2(-hw, -0.2f), new Vector2(hw, h), out min, out max);
    }

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        var s = transform.lossyScaleXY;
        // With a squash of (1.2, 0.8) the body becomes 1.56 wide and 0.6 high. The lid, lock and
        // glow are placed from h, so they follow the body's top edge.
        float w = 1.3f * s.X, h = 0.75f * s.Y;
        Box(g, b + new Vector2(-w / 2f, 0f), new Vector2(w, h), Wood);
        g.Rect(b + new Vector2(-w / 2f, h * 0.45f), new Vector2(w, h * 0.14f), WoodDark);
        Box(g, b + new Vector2(-w / 2f + 0.05f, 0f), new Vector2(0.12f * s.X, h), Gold);
        Box(g, b + new Vector2(w / 2f - 0.17f * s.X, 0f), new Vector2(0.12f * s.X, h), Gold);
        if (frame == 0)
        {
            Box(g, b + new Vector2(-w / 2f - 0.04f, h), new Vector2(w + 0.08f, 0.38f * s.Y), Wood);
            g.Rect(b + new Vector2(-w / 2f - 0.04f, h + 0.3f * s.Y), new Vector2(w + 0.08f, 0.08f * s.Y), WoodDark);
            // The lock straddles the seam, from 0.15 below the body's top to 0.13 above it, so it
            // has to be drawn after both body and lid.
            Box(g, b + new Vector2(-0.12f, h - 0.15f), new Vector2(0.24f, 0.28f), Gold);
        }
        else
        {
            // Lid thrown back, loot glow inside.
            g.Rect(b + new Vector2(-w / 2f + 0.1f, h - 0.05f), new Vector2(w - 0.2f, 0.12f), A(WarmGold, 0.9f));
            Box(g, b + new Vector2(-w / 2f - 0.04f, h + 0.05f), new Vector2(w + 0.08f, 0.16f), WoodDark);
            g.Circle(b + new Vector2(0, h + 0.2f), 0.5f, A(WarmGold, 0.25f));
        }
    }
}

/// <summary>A fluffy cloud platform; it fades as a whole.</summary>
public sealed class CloudRenderer : Renderer, IFadeable
{
    /// <summary>
    /// Measured to the right of the transform, which marks the cloud's left end and not its middle.
    /// </summary>
    public float width = 3f;
    public float alpha { get; set; } = 1f;

    public CloudRenderer() { sortingOrder = OrderObjects - 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.2f, -0.2f), new Vector2(width + 0.2f, 0.8f), out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var b = Pos2(transform);
        // At least two puffs, since the spacing below divides by puffs - 1. A width of 3 gives 4
        // puffs with a step of 2.4 / 3 = 0.8, centred at 0.3, 1.1, 1.9 and 2.7, which leaves 0.3
        // free at both ends.
        int puffs = Math.Max(2, (int)MathF.Round(width * 1.4f));
        float step = (width - 0.6f) / (puffs - 1);
        // The whole shape is laid down enlarged in the outline colour, then again in white.
        // Outlining puff by puff would leave dark arcs where neighbours overlap; this way the line
        // remains only around the cloud as a whole.
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            var col = pass == 0 ? A(Outline, alpha) : A(White, alpha);
            g.RoundedRect(b + new Vector2(-o, -0.05f - o), new Vector2(width + o * 2f, 0.4f + o * 2f), 0.2f, col);
            for (int i = 0; i < puffs; i++)
            {
                float r = i % 2 == 0 ? 0.34f : 0.26f;
                g.Circle(b + new Vector2(0.3f + i * step, 0.32f), r + o, col);
            }
        }
        g.Rect(b + new Vector2(0.15f, -0.02f), new Vector2(width - 0.3f, 0.1f), A(Sky, alpha));
    }
}

/// <summary>
/// A wooden plank with a grass top, starting at the transform and running right for width units. It
/// draws wherever the transform stands and takes no part in the movement.
/// </summary>
public sealed class PlatformRenderer : Renderer
{
    public float width = 3f;

    public PlatformRenderer() { sortingOrder = OrderObjects - 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.1f, -0.3f), new Vector2(width + 0.1f, 0.55f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(0, 0.05f), new Vector2(width, 0.4f), Wood);
        g.Rect(b + new Vector2(0, 0.33f), new Vector2(width, 0.12f), Grass);
        g.Rect(b + new Vector2(0, 0.3f), new Vector2(width, 0.04f), GrassDark);
        // Studs sit one unit apart from 0.35 on, so a platform 3 wide gets them at 0.35, 1.35 and
        // 2.35.
        for (float x = 0.35f; x < width; x += 1f) g.Circle(b + new Vector2(x, 0.17f), 0.06f, WoodDark);
        // Little chain marks show it is something that moves.
        g.Triangle(b + new Vector2(width / 2f - 0.2f, 0.05f), b + new Vector2(width / 2f + 0.2f, 0.05f), b + new Vector2(width / 2f, -0.2f), WoodDark);
    }
}

/// <summary>Spikes in the warning colours.</summary>
public sealed class SpikeRenderer : Renderer
{
    public float width = 1f;

    public SpikeRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.1f, -0.1f), new Vector2(width + 0.1f, 0.75f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        // About two teeth per unit and never fewer than one, which also keeps the division below
        // valid. The teeth then stretch to fill the width exactly: 1.2 gives 2 teeth of 0.6 each.
        int n = Math.Max(1, (int)MathF.Round(width * 2f));
        float w = width / n;
        g.Rect(b + new Vector2(-Line, 0), new Vector2(width + Line * 2f, 0.14f + Line), Outline);
        for (int i = 0; i < n; i++)
        {
            float x = b.X + i * w;
            g.Triangle(new Vector2(x - Line, b.Y), new Vector2(x + w + Line, b.Y), new Vector2(x + w / 2f, b.Y + 0.62f + Line), Outline);
            g.Triangle(new Vector2(x + 0.02f, b.Y + 0.02f), new Vector2(x + w - 0.02f, b.Y + 0.02f), new Vector2(x + w / 2f, b.Y + 0.6f), Hazard);
            // Darkens the right half of the tooth just drawn, giving it a lit and a shaded side,
            // so it must follow the full triangle.
            g.Triangle(new Vector2(x + w / 2f, b.Y + 0.02f), new Vector2(x + w - 0.02f, b.Y + 0.02f), new Vector2(x + w / 2f, b.Y + 0.6f), HazardDark);
        }
        // Drawn last so that the stone strip hides the feet of the teeth.
        g.Rect(b, new Vector2(width, 0.12f), StoneDark);
    }
}

public sealed class CheckpointRenderer : Renderer
{
    /// <summary>
    /// When null, the flag is drawn red and at its lowest position.
    /// </summary>
    public CheckpointCtr? ctr;

    public CheckpointRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.45f, -0.1f), new Vector2(1.05f, 2.75f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.35f, 0f), new Vector2(0.7f, 0.2f), Stone);
        Box(g, b + new Vector2(-0.05f, 0.2f), new Vector2(0.1f, 2.3f), StoneLight);
        g.Circle(b + new Vector2(0, 2.55f), 0.1f + Line, Outline);
        g.Circle(b + new Vector2(0, 2.55f), 0.1f, Gold);
        float r = ctr?.raise ?? 0f;
        bool reached = ctr != null && ctr.isReached;
        // raise moves the flag's lower edge up the pole: 0 puts it at 0.5 and 1 at 1.95. The
        // colour follows isReached instead, so it switches at once whatever height the flag has.
        float fy = 0.5f + r * 1.45f;
        var col = reached ? Lime : Red;
        float wave = 0.06f * MathF.Sin(Time.time * 6f);
        var a = b + new Vector2(0.05f, fy);
        // Only the two corners at the free end take the wave, so the flag stays fixed to the pole.
        // Outline and fill must use the same wave, or the border would slide off the cloth.
        g.Quad(a + new Vector2(-Line, -Line), a + new Vector2(0.85f + Line, 0.25f + wave - Line), a + new Vector2(0.85f + Line, 0.3f + wave + Line), a + new Vector2(-Line, 0.55f + Line), Outline);
        g.Quad(a, a + new Vector2(0.85f, 0.25f + wave), a + new Vector2(0.85f, 0.3f + wave), a + new Vector2(0, 0.55f), col);
    }
}

/// <summary>The end gate: two stone posts, an arch and a gold banner.</summary>
public sealed class GateRenderer : Renderer
{
    public GateRenderer() { sortingOrder = OrderScenery; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-1.4f, -0.1f), new Vector2(1.4f, 5.3f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-1.25f, 0f), new Vector2(0.45f, 3.2f), Stone);
        Box(g, b + new Vector2(0.8f, 0f), new Vector2(0.45f, 3.2f), Stone);
        g.Ring(b + new Vector2(0, 3.0f), 0.8f - Line, 1.25f + Line, 0f, 180f, Outline);
        g.Ring(b + new Vector2(0, 3.0f), 0.8f, 1.25f, 0f, 180f, StoneLight);
        // The faint glow fills the opening exactly: it is 1.6 wide, between the posts' inner edges
        // at -0.8 and 0.8, and ends at 3.0, where the arch has its centre.
        g.Rect(b + new Vector2(-0.8f, 0f), new Vector2(1.6f, 3.0f), A(WarmGold, 0.18f));
        float wave = 0.08f * MathF.Sin(Time.time * 4f);
        Box(g, b + new Vector2(-0.04f, 3.9f), new Vector2(0.08f, 1.3f), WoodDark);
        g.Quad(b + new Vector2(0.04f, 4.6f), b + new Vector2(1.0f, 4.8f + wave), b + new Vector2(1.0f, 4.95f + wave), b + new Vector2(0.04f, 5.15f), Gold);
        StarShape(g, b + new Vector2(0, 3.35f), 0.28f, Gold);
    }
}

/// <summary>A tutorial board on a post: an icon and a short line of text, readable from a distance.</summary>
public sealed class SignRenderer : Renderer
{
    public string text = "";
    public string icon = "none";
    /// <summary>
    /// -1 means not measured yet. The first Draw fills it and it is kept from then on, so text
    /// should be set before that.
    /// </summary>
    private float _textWidth = -1f;
    public const float TextSize = 0.42f;

    public SignRenderer() { sortingOrder = OrderScenery; }

    /// <summary>
    /// The single &amp; is deliberate: Around has to run even when the width is unknown, because it
    /// assigns the out parameters. The result is false until Draw has measured the text, as a box
    /// built from -1 would be meaningless.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        _textWidth >= 0f & Around(new Vector2(-HalfWidth() - 0.1f, -0.1f), new Vector2(HalfWidth() + 0.1f, 2f), out min, out max);

    /// <summary>
    /// Repeats the width sum from Draw, halved and widened by the outline, so the two must change
    /// together. A text 3 wide with an icon gives (3 + 1 + 0.5) / 2 = 2.25 plus Line.
    /// </summary>
    private float HalfWidth() => (_textWidth + (icon != "none" ? 1.0f : 0f) + 0.5f) / 2f + Line;

    public override void DrawOutOfView(IDraw g) => DrawTextOnly(g);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        // Measuring needs the IDraw, so it cannot happen before the first Draw.
        if (_textWidth < 0f) _textWidth = g.MeasureText(text, TextSize).X;
        bool hasIcon = icon != "none";
        float w = _textWidth + (hasIcon ? 1.0f : 0f) + 0.5f;
        Box(g, b + new Vector2(-0.07f, 0f), new Vector2(0.14f, 1.3f), WoodDark);
        var min = b + new Vector2(-w / 2f, 1.1f);
        g.RoundedRect(min - new Vector2(Line), new Vector2(w, 0.8f) + new Vector2(Line * 2f), 0.12f, Outline);
        g.RoundedRect(min, new Vector2(w, 0.8f), 0.12f, Wood);
        g.RoundedRect(min + new Vector2(0.08f, 0.08f), new Vector2(w - 0.16f, 0.64f), 0.08f, SpecialLight);
        // x is a cursor running from left to right: 0.25 of padding, a cell 1.0 wide if there is
        // an icon, then the text. The other half of the 0.5 padding is left over on the right.
        float x = min.X + 0.25f;
        if (hasIcon)
        {
            SignIcon(g, icon, new Vector2(x + 0.4f, min.Y + 0.4f), 0.3f);
            x += 1.0f;
        }
        g.Text(text, new Vector2(x, min.Y + 0.2f), TextSize, Outline);
    }

    /// <summary>
    /// Draws an icon by name around c, with its parts sized from r so that boards and hint panels
    /// can share it. An unknown name draws nothing, yet callers still reserve the icon's space for
    /// any name other than "none".
    /// </summary>
    internal static void SignIcon(IDraw g, string icon, Vector2 c, float r)
    {
        switch (icon)
        {
            case "move":
                g.Triangle(c + new Vector2(-r * 1.2f, 0), c + new Vector2(-r * 0.3f, r * 0.7f), c + new Vector2(-r * 0.3f, -r * 0.7f), Outline);
                g.Triangle(c + new Vector2(r * 1.2f, 0), c + new Vector2(r * 0.3f, -r * 0.7f), c + new Vector2(r * 0.3f, r * 0.7f), Outline);
                break;
            case "jump":
            case "double":
                g.Triangle(c + new Vector2(0, r * 1.1f), c + new Vector2(-r * 0.8f, 0), c + new Vector2(r * 0.8f, 0), Outline);
                g.Rect(c + new Vector2(-r * 0.25f, -r), new Vector2(r * 0.5f, r), Outline);
                // The double jump is the jump arrow with a red second tip above it, reaching 1.6 *
                // r over the centre instead of 1.1 * r.
                if (icon == "double") g.Triangle(c + new Vector2(0, r * 1.6f), c + new Vector2(-r * 0.6f, r * 0.9f), c + new Vector2(r * 0.6f, r * 0.9f), Red);
                break;
            case "attack":
                g.Line(c + new Vector2(-r, -r), c + new Vector2(r, r), r * 0.3f, Outline);
                g.Line(c + new Vector2(-r * 0.8f, r * 0.1f), c + new Vector2(-r * 0.1f, -r * 0.8f), r * 0.3f, Outline);
                break;
            case "hand":
                Disc(g, c, r * 0.9f, White);
                g.Rect(c + new Vector2(-r * 0.45f, -r * 0.45f), new Vector2(r * 0.9f, r * 0.6f), Outline);
                for (int i = 0; i < 3; i++) g.Rect(c + new Vector2(-r * 0.45f + i * r * 0.33f, 0.1f * r), new Vector2(r * 0.22f, r * 0.55f), Outline);
                break;
            case "star": StarShape(g, c, r, Gold); break;
            case "danger":
                g.Triangle(c + new Vector2(0, r * 1.1f), c + new Vector2(-r * 1.1f, -r * 0.8f), c + new Vector2(r * 1.1f, -r * 0.8f), Outline);
                g.Triangle(c + new Vector2(0, r * 0.8f), c + new Vector2(-r * 0.8f, -r * 0.62f), c + new Vector2(r * 0.8f, -r * 0.62f), Hazard);
                g.Rect(c + new Vector2(-r * 0.08f, -r * 0.2f), new Vector2(r * 0.16f, r * 0.6f), Outline);
                g.Rect(c + new Vector2(-r * 0.08f, -r * 0.5f), new Vector2(r * 0.16f, r * 0.16f), Outline);
                break;
            case "magnet": MagnetShape(g, c, r); break;
            case "skill": SkillShape(g, c, r); break;
        }
    }

    internal static void MagnetShape(IDraw g, Vector2 c, float r)
    {
        // The arc from 180 to 360 degrees is the lower half of the ring, which makes a U open at
        // the top. The arms below are 0.65 * r wide to match the ring's thickness, r - 0.35 * r,
        // so a change to the inner radius must reach them too.
        g.Ring(c, r * 0.35f - Line, r + Line, 180f, 360f, Outline);
        g.Ring(c, r * 0.35f, r, 180f, 360f, Red);
        Box(g, c + new Vector2(-r, 0), new Vector2(r * 0.65f, r * 0.55f), Red);
        Box(g, c + new Vector2(r * 0.35f, 0), new Vector2(r * 0.65f, r * 0.55f), Red);
        g.Rect(c + new Vector2(-r, r * 0.35f), new Vector2(r * 0.65f, r * 0.2f), White);
        g.Rect(c + new Vector2(r * 0.35f, r * 0.35f), new Vector2(r * 0.65f, r * 0.2f), White);
    }

    internal static void SkillShape(IDraw g, Vector2 c, float r)
    {
        Disc(g, c, r, Cape);
        g.Circle(c, r * 0.7f, GemLight);
        g.Triangle(c + new Vector2(r * 0.65f, 0), c + new Vector2(-r * 0.45f, r * 0.4f), c + new Vector2(-r * 0.45f, -r * 0.4f), White);
    }
}

/// <summary>The larger hint panel above a board, shown while the knight reads it.</summary>
public sealed class HintRenderer : Renderer
{
    public string text = "";
    public string icon = "none";
    public const float TextSize = 0.6f;
    /// <summary>
    /// Works as in SignRenderer: -1 until the first Draw measures the text, and GetDrawBounds
    /// returns false until then.
    /// </summary>
    private float _textWidth = -1f;

    /// <summary>
    /// Height of the panel's bottom over the board's foot: clear of the board (1.9 tall) and of the head of a
    /// knight reading it on the same ground (about 2.1), with room for the pointer between.
    /// </summary>
    public const float Lift = 2.75f;

    public HintRenderer() { sortingOrder = OrderPanels; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        _textWidth >= 0f & Around(new Vector2(-HalfWidth() - 0.2f, Lift - 0.5f), new Vector2(HalfWidth() + 0.2f, Lift + 1.5f), out min, out max);

    /// <summary>
    /// Must follow the width sum in Draw. The extra 0.1 is for the shadow, which is shifted that
    /// far to the right, and Line * 1.5 is for the outline.
    /// </summary>
    private float HalfWidth() => (_textWidth + (icon != "none" ? 1.4f : 0f) + 0.8f) / 2f + 0.1f + Line * 1.5f;

    public override void DrawOutOfView(IDraw g) => DrawTextOnly(g);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform) + new Vector2(0f, Lift);
        if (_textWidth < 0f) _textWidth = g.MeasureText(text, TextSize).X;
        bool hasIcon = icon != "none";
        float w = _textWidth + (hasIcon ? 1.4f : 0f) + 0.8f, h = 1.3f;
        var min = b + new Vector2(-w / 2f, 0f);
        g.RoundedRect(min + new Vector2(0.1f, -0.12f), new Vector2(w, h), 0.25f, Shadow);
        g.RoundedRect(min - new Vector2(Line * 1.5f), new Vector2(w, h) + new Vector2(Line * 3f), 0.25f, Outline);
        g.RoundedRect(min, new Vector2(w, h), 0.25f, Panel);
        // The pointer comes after the panel and in its colour, so it covers the outline along the
        // bottom edge and the two read as one shape.
        g.Triangle(b + new Vector2(-0.25f, 0f), b + new Vector2(0.25f, 0f), b + new Vector2(0, -0.35f), Panel);
        float x = min.X + 0.4f;
        if (hasIcon)
        {
            Disc(g, new Vector2(x + 0.5f, min.Y + h / 2f), 0.55f, SpecialLight);
            SignRenderer.SignIcon(g, icon, new Vector2(x + 0.5f, min.Y + h / 2f), 0.35f);
            x += 1.4f;
        }
        g.Text(text, new Vector2(x, min.Y + 0.38f), TextSize, White);
    }
}

/// <summary>A magnet or skill pickup floating over its stand (child 0 of the pickup).</summary>
public sealed class PickupRenderer : Renderer
{
    public bool isMagnet;

    public PickupRenderer() { sortingOrder = OrderItems; }

    /// <summary>
    /// The halo's radius of 0.7 plus the bob of 0.1 reaches 0.8, within this 0.85.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.85f, out min, out max);

    public override void Draw(IDraw g)
    {
        // Bobbing moves only the drawn centre and leaves the transform alone, so anything else
        // that reads the pickup's position sees it at rest.
        var c = Pos2(transform) + new Vector2(0, 0.1f * MathF.Sin(Time.time * 3f));
        g.Circle(c, 0.7f, A(isMagnet ? Red : GemLight, 0.2f));
        if (isMagnet) SignRenderer.MagnetShape(g, c, 0.45f);
        else SignRenderer.SkillShape(g, c, 0.45f);
    }
}

/// <summary>The stone stand under a function pickup (its child 1).</summary>
public sealed class PedestalRenderer : Renderer
{
    public PedestalRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.55f, -0.1f), new Vector2(0.55f, 0.65f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.45f, 0f), new Vector2(0.9f, 0.25f), StoneDark);
        Box(g, b + new Vector2(-0.3f, 0.25f), new Vector2(0.6f, 0.3f), Stone);
    }
}

/// <summary>A slowly turning glow behind a pickup (its child 2).</summary>
public sealed class GlowRenderer : Renderer
{
    public Color color;

    public GlowRenderer() { sortingOrder = OrderObjects - 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(1.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        // An angle in degrees, growing by 40 a second. The four arcs stand 90 degrees apart, so
        // the pattern looks the same again every 2.25 seconds.
        float t = Time.time * 40f;
        for (int i = 0; i < 4; i++) g.Ring(c, 0.55f, 1.05f, t + i * 90f, t + i * 90f + 30f, A(color, 0.35f));
    }
}

/// <summary>The pulsing outline shown while the knight can act on something.</summary>
public sealed class HighlightRenderer : Renderer
{
    public Vector2 size = Vector2.One;

    public HighlightRenderer() { sortingOrder = OrderItems + 2; }

    /// <summary>
    /// 0.53 is half of 1.06, the largest pulse factor in Draw, so the box fits the outline at its
    /// widest. Raising the pulse means raising this as well.
    /// </summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(-size * 0.53f - new Vector2(Line * 2f), size * 0.53f + new Vector2(Line * 2f), out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        float k = 1f + 0.06f * MathF.Sin(Time.time * 8f);
        var s = size * k;
        g.RoundedRectOutline(c - s / 2f, s, 0.15f, Line * 2f, Gold);
    }
}

public sealed class WoodBoxRenderer : Renderer
{
    public WoodBoxRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.6f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        var min = c - new Vector2(0.5f, 0.5f);
        Box(g, min, Vector2.One, Wood);
        // The frame is made by stacking smaller squares, each centred because its size is 1 minus
        // twice its inset: 0.84 for 0.08 and 0.72 for 0.14. The order cannot change, since each
        // layer covers the middle of the one before.
        g.Rect(min + new Vector2(0.08f, 0.08f), new Vector2(0.84f, 0.84f), WoodDark);
        g.Rect(min + new Vector2(0.14f, 0.14f), new Vector2(0.72f, 0.72f), Wood);
        g.Line(min + new Vector2(0.14f, 0.14f), min + new Vector2(0.86f, 0.86f), 0.12f, WoodDark);
    }
}

/// <summary>
/// A coin on a round gold plate, held up by a stone post whose foot is at the transform.
/// </summary>
public sealed class AdPointRenderer : Renderer
{
    public AdPointRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.55f, -0.1f), new Vector2(0.55f, 2f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.06f, 0f), new Vector2(0.12f, 1.2f), StoneDark);
        Disc(g, b + new Vector2(0, 1.5f), 0.45f, Gold);
        Coin(g, b + new Vector2(0, 1.5f), 0.3f);
    }
}

/// <summary>The ticket price over a magnet or skill pickup (its child 1): a small orange ticket with the price.</summary>
public sealed class PriceTagRenderer : Renderer
{
    /// <summary>
    /// The index into PCtr's valueTicket. It must not be negative, as only the upper end is
    /// checked.
    /// </summary>
    public int functionType;
    /// <summary>
    /// Starts at a value unlike the fallback price of 0, so that even a price of 0 gets its text
    /// made on the first Draw.
    /// </summary>
    private int _shownPrice = -1;
    private string _text = "";
    public const float TextSize = 0.4f;

    public PriceTagRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.7f, -0.4f), new Vector2(0.7f, 0.4f), out min, out max);

    public override void DrawOutOfView(IDraw g) => DrawTextOnly(g);

    public override void Draw(IDraw g)
    {
        int price = PCtr.ins != null && functionType < PCtr.ins.valueTicket.Length ? PCtr.ins.valueTicket[functionType] : 0;
        // The text is rebuilt only when the price changes, which spares a new string every frame.
        // A price changed in PCtr while the tag is showing appears at the next Draw.
        if (price != _shownPrice) { _shownPrice = price; _text = price.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        var c = Pos2(transform) + new Vector2(0f, MathF.Sin(Time.time * 2.5f) * 0.05f);
        var size = new Vector2(1.2f, 0.55f);
        var min = c - size * 0.5f;
        g.RoundedRect(min - new Vector2(Line), size + new Vector2(Line * 2f), 0.1f, Outline);
        g.RoundedRect(min, size, 0.08f, WarmGold);
        // The notches of a ticket, and its perforation.
        g.Circle(new Vector2(min.X, c.Y), 0.11f, Outline);
        g.Circle(new Vector2(min.X + size.X, c.Y), 0.11f, Outline);
        g.Line(new Vector2(min.X + 0.42f, min.Y + 0.08f), new Vector2(min.X + 0.42f, min.Y + size.Y - 0.08f), 0.05f, Outline);
        g.Circle(new Vector2(min.X + 0.22f, c.Y), 0.1f, White);
        var m = g.MeasureText(_text, TextSize);
        // Centres the number on 0.8, about midway between the perforation at 0.42 and the right
        // edge at 1.2. The text is measured on each Draw, so it stays centred when the price gains
        // or loses a digit.
        g.Text(_text, new Vector2(min.X + 0.8f - m.X * 0.5f, min.Y + 0.12f), TextSize, Outline);
    }
}
