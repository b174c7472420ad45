/*
 * Fills the object pool with the game's burst effects. RegisterAll describes each effect as an
 * EffectStyle and hands it to Add, which registers a factory with OB under a numeric id; when that
 * factory runs, Build makes a GameObject carrying a ParticleBurst that plays the style. Fields a
 * style leaves out keep EffectStyle's defaults, such as a full circle of directions and no
 * gravity, flash, ring, slash or bolt.
 */
using Knight.Platform;

namespace Knight;

/// <summary>The bursts the pool hands out for hits, deaths, breaks, pickups and explosions.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Makes a new object on each call, but the bursts of one id share a single style instance.
    /// Changing a style after registration would therefore change them all.
    /// </summary>
    private static GameObject Build(Transform? parent, EffectStyle style)
    {
        var go = new GameObject(style.name, parent);
        go.AddComponent(new ParticleBurst(style));
        return go;
    }

    /// <summary>
    /// The lambda captures the style, so nothing is built here; objects appear only when the
    /// factory is called. The style's name labels both the template and the objects.
    /// </summary>
    private static void Add(int id, int size, EffectStyle style) =>
        OB.RegisterTemplate(id, style.name, size, parent => Build(parent, style));

    /// <summary>Installs every effect kind into the pool (the pool must exist).</summary>
    public static void RegisterAll()
    {
        var white = GameColors.White;
        // Drag of 4 leaves about 30% of the launch speed after 0.3 seconds, so the sparks dart out
        // and stall.
        Add(2, 10, new EffectStyle
        {
            name = "hit spark", life = 0.3f, count = 10, shape = ParticleShape.Spark, speedMin = 7f, speedMax = 13f,
            drag = 4f, sizeMin = 0.08f, sizeMax = 0.14f, colors = new[] { white, GameColors.WarmGold, GameColors.Gold },
            flashRadius = 0.7f, flashColor = white,
        });
        // The negative gravity also switches on ParticleBurst's search for ground, so these pieces
        // can land and bounce.
        Add(5, 2, new EffectStyle
        {
            name = "knight death burst", life = 1.0f, count = 28, shape = ParticleShape.Chunk, speedMin = 4f, speedMax = 11f,
            gravity = -14f, drag = 0.8f, sizeMin = 0.15f, sizeMax = 0.35f, spinMax = 540f, outlined = true,
            colors = new[] { GameColors.Armour, GameColors.ArmourLight, white, GameColors.Red },
            flashRadius = 1.6f, ringRadius = 3.2f, ringColor = GameColors.ArmourLight,
        });
        // Directions from 10 to 170 degrees throw the sparks upward, away from the point the bolt
        // strikes. The bolt starts 14 units above that point at scale 1.
        Add(6, 4, new EffectStyle
        {
            name = "lightning", life = 0.45f, count = 12, shape = ParticleShape.Spark, speedMin = 5f, speedMax = 10f,
            angleMin = 10f, angleMax = 170f, gravity = -20f, sizeMin = 0.08f, sizeMax = 0.14f,
            colors = new[] { white, GameColors.HazardGlow }, boltHeight = 14f, flashRadius = 1.4f, flashColor = GameColors.HazardGlow,
        });
        // Without gravity the stars drift outward and slow down. A spin of at most 180 degrees per
        // second turns one by no more than 117 degrees in 0.65 seconds.
        Add(7, 12, new EffectStyle
        {
            name = "sparkle", life = 0.65f, count = 12, shape = ParticleShape.Star, speedMin = 1.5f, speedMax = 4.5f,
            drag = 2.5f, sizeMin = 0.16f, sizeMax = 0.3f, spinMax = 180f, spawnRadius = 0.3f,
            colors = new[] { white, GameColors.Gold, GameColors.WarmGold }, flashRadius = 0.5f,
        });
        // The puffs grow as they fade: one of 0.45 is heading for 0.81. The 0.9 alpha in the
        // palette is multiplied with the fade, not replaced by it.
        Add(9, 12, new EffectStyle
        {
            name = "small puff", life = 0.45f, count = 9, shape = ParticleShape.Dot, speedMin = 1.5f, speedMax = 3.5f,
            drag = 4f, sizeMin = 0.25f, sizeMax = 0.45f, sizeEnd = 1.8f, spawnRadius = 0.3f,
            colors = new[] { white.WithAlpha(0.9f), GameColors.StoneLight.WithAlpha(0.9f) },
        });
        // A piece launched straight up at 13 against a gravity of 40 peaks about 2.1 units high
        // after a third of a second, which leaves most of its life for falling and landing.
        Add(13, 8, new EffectStyle
        {
            name = "red brick break", life = 0.95f, count = 12, shape = ParticleShape.Chunk, speedMin = 7f, speedMax = 13f,
            angleMin = 25f, angleMax = 155f, gravity = -40f, sizeMin = 0.3f, sizeMax = 0.55f, spinMax = 720f, outlined = true,
            colors = new[] { GameColors.BrickRed, GameColors.BrickRedDark, GameColors.Earth }, flashRadius = 0.9f,
        });
        Add(14, 8, new EffectStyle
        {
            name = "wall brick debris", life = 0.95f, count = 12, shape = ParticleShape.Chunk, speedMin = 6f, speedMax = 12f,
            angleMin = 20f, angleMax = 160f, gravity = -40f, sizeMin = 0.3f, sizeMax = 0.6f, spinMax = 720f, outlined = true,
            colors = new[] { GameColors.Stone, GameColors.StoneDark, GameColors.StoneLight },
        });
        // A sizeEnd below 1 shrinks the dots: 0.45 tends to 0.135 at the end of life.
        Add(15, 8, new EffectStyle
        {
            name = "enemy death burst", life = 0.7f, count = 18, shape = ParticleShape.Dot, speedMin = 3f, speedMax = 8f,
            drag = 3f, sizeMin = 0.2f, sizeMax = 0.45f, sizeEnd = 0.3f, outlined = true,
            colors = new[] { white, GameColors.Soul, GameColors.StoneLight },
            flashRadius = 1.3f, ringRadius = 2.4f, ringColor = white,
        });
        Add(17, 4, new EffectStyle
        {
            name = "vase-break burst", life = 0.9f, count = 14, shape = ParticleShape.Chunk, speedMin = 5f, speedMax = 10f,
            angleMin = 20f, angleMax = 160f, gravity = -36f, sizeMin = 0.18f, sizeMax = 0.38f, spinMax = 900f, outlined = true,
            colors = new[] { GameColors.Earth, GameColors.Wood, GameColors.Orange }, flashRadius = 0.8f, flashColor = GameColors.Gold,
        });
        Add(21, 6, new EffectStyle
        {
            name = "hit burst on knight", life = 0.35f, count = 12, shape = ParticleShape.Spark, speedMin = 6f, speedMax = 12f,
            drag = 4f, sizeMin = 0.09f, sizeMax = 0.16f, colors = new[] { white, GameColors.Red, GameColors.HazardGlow },
            flashRadius = 0.9f, flashColor = GameColors.Red,
        });
        Add(25, 4, new EffectStyle
        {
            name = "monster death burst", life = 0.8f, count = 20, shape = ParticleShape.Dot, speedMin = 3f, speedMax = 9f,
            drag = 3f, sizeMin = 0.25f, sizeMax = 0.5f, sizeEnd = 0.3f, outlined = true,
            colors = new[] { GameColors.Lime, white, GameColors.Soul }, flashRadius = 1.5f, ringRadius = 3f, ringColor = GameColors.Lime,
        });
        // The ring runs for the first 70% of the burst, here about 0.39 seconds, and so outlasts
        // the flash, which stops at 35%.
        Add(27, 6, new EffectStyle
        {
            name = "skill shot explosion", life = 0.55f, count = 14, shape = ParticleShape.Spark, speedMin = 5f, speedMax = 11f,
            drag = 3f, sizeMin = 0.1f, sizeMax = 0.18f, colors = new[] { white, GameColors.Cyan, GameColors.GemTeal },
            flashRadius = 1.2f, flashColor = GameColors.Cyan, ringRadius = 2.2f, ringColor = GameColors.Cyan,
        });
        // Only the dark stone colour is partly transparent, so the smoke-like dots look thinner
        // than the fiery ones.
        Add(28, 6, new EffectStyle
        {
            name = "shot explosion", life = 0.6f, count = 16, shape = ParticleShape.Dot, speedMin = 2f, speedMax = 6f,
            drag = 3f, sizeMin = 0.25f, sizeMax = 0.5f, sizeEnd = 1.6f, spawnRadius = 0.3f,
            colors = new[] { GameColors.Hazard, GameColors.HazardGlow, GameColors.HazardDark, GameColors.StoneDark.WithAlpha(0.8f) },
            flashRadius = 1.3f, flashColor = GameColors.HazardGlow, ringRadius = 2f, ringColor = GameColors.HazardGlow,
        });
        // The single piece takes one of the two colours at random and a size from 80% to 100% of
        // the last argument, here 0.4 to 0.5.
        Add(29, 6, Debris("debris piece", GameColors.StoneDark, GameColors.Stone, 0.5f));
        Add(30, 12, Debris("small debris piece", GameColors.Stone, GameColors.StoneLight, 0.35f));
        // The sparks fan 40 degrees either side of +x, while the slash arc is centred on 50
        // degrees. The arc reaches its full 180-degree sweep after 40% of the life, 0.1 seconds.
        Add(31, 6, new EffectStyle
        {
            name = "attack effect", life = 0.25f, count = 6, shape = ParticleShape.Spark, speedMin = 4f, speedMax = 8f,
            angleMin = -40f, angleMax = 40f, sizeMin = 0.07f, sizeMax = 0.12f, colors = new[] { white, GameColors.HazardGlow },
            slashRadius = 1.6f,
        });
        // The largest dots, 0.8 growing by 1.8, end near 1.44 units, still well inside the ring's
        // final radius of 4.5.
        Add(32, 4, new EffectStyle
        {
            name = "bomb explosion", life = 0.9f, count = 26, shape = ParticleShape.Dot, speedMin = 3f, speedMax = 9f,
            drag = 2.5f, sizeMin = 0.35f, sizeMax = 0.8f, sizeEnd = 1.8f, spawnRadius = 0.5f,
            colors = new[] { GameColors.Hazard, GameColors.HazardGlow, GameColors.HazardDark, GameColors.Outline.WithAlpha(0.7f) },
            flashRadius = 2.6f, flashColor = white, ringRadius = 4.5f, ringColor = GameColors.HazardGlow,
        });
    }

    // One heavy piece flung up and out, tumbling, falling back under gravity.
    private static EffectStyle Debris(string name, Color a, Color b, float size) => new()
    {
        name = name, life = 1.3f, count = 1, shape = ParticleShape.Chunk, speedMin = 8f, speedMax = 13f,
        angleMin = 50f, angleMax = 130f, gravity = -38f, sizeMin = size * 0.8f, sizeMax = size, spinMax = 720f,
        lifeMinFraction = 1f, outlined = true, colors = new[] { a, b },
    };
}
