using Knight.Platform;

namespace Knight;

public enum ParticleShape : byte
{
    /// <summary>A soft disc (puffs, smoke, fire).</summary>
    Dot,
    /// <summary>A streak along its velocity (sparks).</summary>
    Spark,
    /// <summary>A spinning outlined square (brick and vase pieces, debris).</summary>
    Chunk,
    /// <summary>A four-pointed twinkle (pickups).</summary>
    Star,
}

/// <summary>How one kind of burst looks and moves. Sizes are world units at scale 1; speeds units per second.</summary>
public sealed class EffectStyle
{
    public string name = "";
    public float life = 0.5f;
    public int count = 10;
    public ParticleShape shape = ParticleShape.Dot;
    public float speedMin = 2f, speedMax = 6f;
    /// <summary>Launch directions, degrees counter-clockwise from +x.</summary>
    public float angleMin = 0f, angleMax = 360f;
    /// <summary>Vertical acceleration (negative falls).</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float sizeMin = 0.1f, sizeMax = 0.2f;
    /// <summary>Size multiplier reached at the end of a particle's life (above 1 grows, like smoke).</summary>
    public float sizeEnd = 1f;
    /// <summary>Particles live between this fraction of the burst's life and all of it.</summary>
    public float lifeMinFraction = 0.6f;
    public float spinMax;
    public float spawnRadius;
    public Color[] colors = { Color.White };
    public bool outlined;

    /// <summary>A bright disc at the centre at the start, fading fast; 0 for none.</summary>
    public float flashRadius;
    public Color flashColor = Color.White;
    /// <summary>An expanding shockwave ring reaching this radius; 0 for none.</summary>
    public float ringRadius;
    public Color ringColor = Color.White;
    /// <summary>A slash arc of this radius (the attack effect); 0 for none.</summary>
    public float slashRadius;
    /// <summary>A lightning bolt from this height above the point down to it; 0 for none.</summary>
    public float boltHeight;
}
