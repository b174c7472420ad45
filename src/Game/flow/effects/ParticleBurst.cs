/*
 * Plays one burst of particles, with optional flash, ring, slash arc and lightning bolt, as its
 * EffectStyle describes. OnEnable restarts the clock and rolls fresh particles, Update moves them
 * and switches the object off at the end of the style's life, and GetDrawBounds and Draw turn the
 * current state into world space. Particles are kept relative to the object's origin and unscaled,
 * so moving or scaling the object carries the whole burst along. A change to what Draw paints must
 * be matched in GetDrawBounds, or the box may no longer cover it.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A pooled burst: every particle is set up when the object is switched on, moves on game time and fades,
/// and the object switches itself off when the burst's life is over. The particle array is made once per
/// instance, so a warm pool plays bursts without allocating.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private struct Particle
    {
        /// <summary>
        /// Offset from the origin and velocity, both before the object's scale is applied.
        /// </summary>
        public Vector2 p, v;
        public float size, rot, spin, life;
        /// <summary>
        /// Index into the style's colors; a byte can address no more than 256 of them.
        /// </summary>
        public byte colour;
    }

    public readonly EffectStyle style;
    private readonly Particle[] _parts;
    private readonly Vector2[] _bolt = new Vector2[10];
    private float _t, _boltTimer;
    // Height of the ground under the burst, relative to its origin; falling pieces come to rest on it.
    private float _floor = float.NegativeInfinity;
    private bool _floorPending;
    private const float FloorSearch = 30f;

    public ParticleBurst(EffectStyle style)
    {
        this.style = style;
        // The size is fixed here, so a later change to style.count has no effect on this instance.
        _parts = new Particle[style.count];
        space = DrawSpace.World;
        sortingOrder = 800;
    }

    /// <summary>Seconds since the burst started.</summary>
    public float elapsed => _t;

    /// <summary>
    /// Resets all the state a previous play left behind, since the same instance is played again
    /// and again.
    /// </summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        _t = 0f;
        // A reused slot is moved only after it is switched on, so the ground is looked for on the first step.
        _floorPending = style.gravity < 0f;
        _floor = float.NegativeInfinity;
        var s = style;
        for (int i = 0; i < _parts.Length; i++)
        {
            float a = Rng.Range(s.angleMin, s.angleMax) * (MathF.PI / 180f);
            float sp = Rng.Range(s.speedMin, s.speedMax);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Particle is a struct, so the ref is needed to write into the array instead of into a
            // copy.
            ref var q = ref _parts[i];
            // The start offset lies along the flight direction, so pieces spread outward and do
            // not cross the centre.
            q.p = s.spawnRadius > 0f ? dir * Rng.Range(0f, s.spawnRadius) : Vector2.Zero;
            q.v = dir * sp;
            q.size = Rng.Range(s.sizeMin, s.sizeMax);
            q.rot = Rng.Range(0f, 360f);
            q.spin = Rng.Range(-s.spinMax, s.spinMax);
            // At most the style's life, so no particle is cut short when the object switches off.
            // With 0.6 and a life of 1 second the range is 0.6 to 1.
            q.life = s.life * Rng.Range(s.lifeMinFraction, 1f);
            q.colour = (byte)Rng.Range(0, s.colors.Length);
        }
        // Gives the first Draw a new bolt in place of the last play's points.
        if (s.boltHeight > 0f) RollBolt();
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _t += dt;
        if (_t >= style.life) { gameObject.SetActive(false); return; }
        if (_floorPending) FindFloor();
        // At 60 frames per second a drag of 4 keeps 93% of the speed per step. The clamp matters
        // on long frames: beyond 0.25 seconds the factor would turn negative and throw the pieces
        // backwards.
        float keep = MathF.Max(0f, 1f - style.drag * dt);
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var q = ref _parts[i];
            q.v.Y += style.gravity * dt;
            q.v *= keep;
            q.p += q.v * dt;
            q.rot += q.spin * dt;
            // The centre rests half a size above the ground. With no ground found, the floor is
            // negative infinity and the test below never passes.
            float rest = _floor + q.size * 0.5f;
            if (q.p.Y < rest)
            {
                // A small, dull bounce, then the piece slides to a stop and fades where it lies.
                q.p.Y = rest;
                // Landing at -10 rebounds at 3. The 0.6 factors apply on each step that touches
                // the floor, so five contacts leave about 8% of the slide and spin.
                if (q.v.Y < 0f) q.v.Y *= -0.3f;
                q.v.X *= 0.6f;
                q.spin *= 0.6f;
            }
        }
        if (style.boltHeight > 0f)
        {
            // The bolt jitters a few times while it lasts, as lightning does.
            _boltTimer -= dt;
            if (_boltTimer <= 0f) RollBolt();
        }
    }

    private void FindFloor()
    {
        // Cleared before anything can return, so the ray is cast at most once per play, even when
        // it finds nothing.
        _floorPending = false;
        var o = transform.position;
        float scale = MathF.Abs(transform.lossyScaleXY.X);
        if (scale <= 0f) return;
        var hit = Physics2D.Raycast(new Vector2(o.X, o.Y), new Vector2(0f, -1f), FloorSearch, Layers.Mask(Layers.Ground));
        // Divides by the scale to match the unscaled particle offsets: ground 3 units below at
        // scale 1.5 gives -2.
        if (hit) _floor = (hit.point.Y - o.Y) / scale;
    }

    /// <summary>Where the ground under the burst is, relative to its origin (negative infinity when there is none).</summary>
    public float floorOffset => _floor;

    private void RollBolt()
    {
        _boltTimer = 0.06f;
        int n = _bolt.Length;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 at the top to 1 at the origin. The two ends get no jitter, so the bolt
            // always strikes the exact point.
            float k = i / (float)(n - 1);
            float jitter = i == 0 || i == n - 1 ? 0f : Rng.Range(-0.7f, 0.7f);
            _bolt[i] = new Vector2(jitter, style.boltHeight * (1f - k));
        }
    }

    // The pieces fly about, so the box is made from where they are now: one short walk, far cheaper than drawing them.
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max)
    {
        var s = style;
        var o3 = transform.positionXY;
        var origin = new Vector2(o3.X, o3.Y);
        float scale = MathF.Abs(transform.lossyScaleXY.X);
        // Flash, ring and slash are all centred on the origin, so the largest radius covers the
        // three of them.
        float r = MathF.Max(s.flashRadius, MathF.Max(s.ringRadius, s.slashRadius)) * scale;
        min = origin - new Vector2(r); max = origin + new Vector2(r);
        if (s.boltHeight > 0f)
        {
            // One scaled unit of margin covers the 0.7 sideways jitter plus half of the 0.45-wide
            // glow, 0.925 in all.
            min = Vector2.Min(min, origin - new Vector2(scale));
            max = Vector2.Max(max, origin + new Vector2(scale, s.boltHeight * scale + scale));
        }
        // Size runs from 1 to sizeEnd, so the larger of the two is the upper limit; 1.5 leaves
        // room for outlines of up to 1.35.
        float grow = MathF.Max(1f, s.sizeEnd) * 1.5f * scale;
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var q = ref _parts[i];
            if (_t >= q.life) continue;
            var at = origin + q.p * scale;
            // The second term is the length of a spark's tail and must use the same 0.035 as Draw.
            float reach = q.size * grow + q.v.Length() * 0.035f * scale;
            min = Vector2.Min(min, at - new Vector2(reach));
            max = Vector2.Max(max, at + new Vector2(reach));
        }
        return true;
    }

    public override void Draw(IDraw g)
    {
        var s = style;
        var o3 = transform.positionXY;
        var origin = new Vector2(o3.X, o3.Y);
        float scale = MathF.Abs(transform.lossyScaleXY.X);
        if (scale <= 0f) return;
        float k = Math.Clamp(_t / s.life, 0f, 1f);

        if (s.flashRadius > 0f && k < 0.35f)
        {
            // Falls from 1 to 0 over the first 35% of the life, while the disc shrinks to 60% of
            // its radius.
            float f = 1f - k / 0.35f;
            g.Circle(origin, s.flashRadius * scale * (0.6f + 0.4f * f), s.flashColor.WithAlpha(0.85f * f));
        }
        if (s.ringRadius > 0f && k < 0.7f)
        {
            float f = k / 0.7f;
            // Eases out: halfway through its time the ring already has 75% of its radius.
            float r = s.ringRadius * scale * (1f - (1f - f) * (1f - f));
            float w = MathF.Max(0.04f, 0.35f * scale * (1f - f));
            g.Ring(origin, MathF.Max(0f, r - w), r, 0f, 360f, s.ringColor.WithAlpha(1f - f));
        }
        if (s.slashRadius > 0f)
        {
            float r = s.slashRadius * scale;
            // Opens from 40 to 180 degrees, reaching the full arc at k = 0.4.
            float sweep = 40f + 140f * MathF.Min(1f, k * 2.5f);
            float a = 1f - k;
            g.Ring(origin, r * 0.78f, r, 90f - sweep * 0.5f - 40f, 90f + sweep * 0.5f - 40f, GameColors.White.WithAlpha(a));
            g.Ring(origin, r * 0.62f, r * 0.78f, 90f - sweep * 0.4f - 40f, 90f + sweep * 0.4f - 40f, GameColors.HazardGlow.WithAlpha(a * 0.8f));
        }
        if (s.boltHeight > 0f) DrawBolt(g, origin, scale, 1f - k);

        for (int i = 0; i < _parts.Length; i++)
        {
            ref var q = ref _parts[i];
            if (_t >= q.life) continue;
            float pk = _t / q.life;
            // Opaque for the first half of the particle's life, then a straight fade: 0.5 at three
            // quarters.
            float alpha = pk < 0.5f ? 1f : 1f - (pk - 0.5f) * 2f;
            float size = q.size * scale * (1f + (s.sizeEnd - 1f) * pk);
            var c = s.colors[q.colour].WithAlpha(s.colors[q.colour].alpha * alpha);
            var at = origin + q.p * scale;
            switch (s.shape)
            {
                case ParticleShape.Dot:
                    if (s.outlined) g.Circle(at, size * 1.25f, GameColors.Outline.WithAlpha(alpha * 0.8f));
                    g.Circle(at, size, c);
                    break;
                case ParticleShape.Spark:
                {
                    // The tail shows where the spark was about 0.035 seconds ago, so faster sparks
                    // draw longer streaks.
                    var tail = at - q.v * (0.035f * scale);
                    g.Line(tail, at, size, c);
                    break;
                }
                case ParticleShape.Chunk:
                    if (s.outlined) Square(g, at, size * 1.35f, q.rot, GameColors.Outline.WithAlpha(alpha));
                    Square(g, at, size, q.rot, c);
                    break;
                case ParticleShape.Star:
                    Twinkle(g, at, size, q.rot, c);
                    break;
            }
        }
    }

    private void DrawBolt(IDraw g, Vector2 origin, float scale, float a)
    {
        for (int i = 0; i + 1 < _bolt.Length; i++)
        {
            var p0 = origin + _bolt[i] * scale;
            var p1 = origin + _bolt[i + 1] * scale;
            // The wide glow goes down first so that the thin white core stays visible on top.
            g.Line(p0, p1, 0.45f * scale, GameColors.HazardGlow.WithAlpha(0.45f * a));
            g.Line(p0, p1, 0.16f * scale, GameColors.White.WithAlpha(a));
        }
    }

    /// <summary>
    /// ax and ay are perpendicular half-sides, and the corners follow the outline in order so the
    /// quad does not cross itself.
    /// </summary>
    private static void Square(IDraw g, Vector2 c, float size, float rotDeg, Color col)
    {
        float h = size * 0.5f;
        float r = rotDeg * (MathF.PI / 180f);
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * h;
        var ay = new Vector2(-ax.Y, ax.X);
        g.Quad(c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, col);
    }

    /// <summary>
    /// Two thin rhombi at right angles make the four points. Here size is the distance from centre
    /// to tip, so a star spans twice its size, unlike a square.
    /// </summary>
    private static void Twinkle(IDraw g, Vector2 c, float size, float rotDeg, Color col)
    {
        float r = rotDeg * (MathF.PI / 180f);
        var a = new Vector2(MathF.Cos(r), MathF.Sin(r)) * size;
        var b = new Vector2(-a.Y, a.X);
        float thin = 0.28f;
        g.Quad(c + a, c + b * thin, c - a, c - b * thin, col);
        g.Quad(c + b, c - a * thin, c - b, c + a * thin, col);
    }
}
