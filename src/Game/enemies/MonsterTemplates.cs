using System.Numerics;

namespace Knight;

/// <summary>How a monster moves its body: walkers and jumpers fall and push against ground; patrollers and flyers glide.</summary>
public enum MonsterBody : byte { Walker, Glider }

/// <summary>
/// One monster template's values: which controller it gets, its feel and reach, its size and its reference
/// points (offsets from the feet, or from the centre of a flyer). Point 0 is left, 1 right; 2 and 3 are the
/// left and right muzzles. Patrollers take their end points from 0 and 1.
/// </summary>
public sealed class MonsterTemplate
{
    public int kind;
    public string name = "";
    public Func<EnemiesCtr> make = null!;
    public MonsterBody body;
    public float speed = 1f, timeDelay = 1f, attackDistance = 1.5f;
    public bool enableChase;
    /// <summary>False: touching the monster hurts the knight.</summary>
    public bool lockHitWithHero = true;
    /// <summary>Width and height of the body in world units.</summary>
    public Vector2 size = new(1f, 1.5f);
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>Muzzle of a patrolling shooter, in the art's own (left-facing) frame so it mirrors with the facing.</summary>
    public Vector2? muzzle;
    /// <summary>Height of the small health bar over the feet (or the centre).</summary>
    public float barHeight = 2f;
    /// <summary>Fill colour of the stand-in art used until the monster's skeleton file exists.</summary>
    public string artColor = "#7A4A9A";
}

/// <summary>The thirteen monster templates, by kind (the kind is also its row of the enemy-level table).</summary>
public static class MonsterTemplates
{
    public const int Count = 13;

    // Walkers' probes sit just ahead of the feet, 0.3 up: a wall there blocks, no ground 0.5 lower is a ledge.
    private static Vector2[] Probes(float halfWidth, float muzzleHeight = 1f) => new[]
    {
        new Vector2(-halfWidth - 0.2f, 0.3f), new Vector2(halfWidth + 0.2f, 0.3f),
        new Vector2(-halfWidth - 0.1f, muzzleHeight), new Vector2(halfWidth + 0.1f, muzzleHeight),
    };

    // A patroller's or flyer's end points, a leg either side of where it is placed.
    private static Vector2[] Legs(float leg, float y = 0f) => new[] { new Vector2(-leg, y), new Vector2(leg, y) };

    public static readonly MonsterTemplate[] All =
    {
        new() { kind = 0, name = "slime", make = () => new Monster0Ctr(), body = MonsterBody.Glider, speed = 1.5f, timeDelay = 2f,
                lockHitWithHero = false, size = new(1.3f, 0.9f), points = Legs(4f, 0.3f), barHeight = 1.5f, artColor = "#6FCF5A" },
        new() { kind = 1, name = "goblin", make = () => new Monster1Ctr(), speed = 2f, timeDelay = 2f, attackDistance = 1.5f,
                size = new(0.9f, 1.5f), points = Probes(0.45f), barHeight = 2f, artColor = "#7FA23A" },
        new() { kind = 2, name = "orc", make = () => new Monster2Ctr(), speed = 2.4f, timeDelay = 1.6f, attackDistance = 1.6f,
                enableChase = true, size = new(1.1f, 1.8f), points = Probes(0.55f), barHeight = 2.3f, artColor = "#5E8C4E" },
        new() { kind = 3, name = "fire imp", make = () => new Monster3Ctr(), body = MonsterBody.Glider, speed = 1.2f, timeDelay = 1.5f,
                size = new(1f, 1.4f), points = Legs(4f, 0.3f), muzzle = new(-0.7f, 0.8f), barHeight = 1.9f, artColor = "#C8553D" },
        new() { kind = 4, name = "bat", make = () => new Monster4Ctr(), body = MonsterBody.Glider, speed = 2f, timeDelay = 1.5f,
                size = new(1.3f, 0.9f), points = Legs(4f), barHeight = 1f, artColor = "#5B4A8A" },
        new() { kind = 5, name = "eye turret", make = () => new Monster5Ctr(), body = MonsterBody.Glider, speed = 1.5f, timeDelay = 1.5f,
                size = new(1.1f, 1.1f), points = Legs(3f), barHeight = 1f, artColor = "#B0487A" },
        new() { kind = 6, name = "bomb crawler", make = () => new Monster6Ctr(), body = MonsterBody.Glider, speed = 1.2f, timeDelay = 2f,
                lockHitWithHero = false, size = new(1.1f, 1f), points = Legs(3.5f, 0.3f), barHeight = 1.6f, artColor = "#3C3F4A" },
        new() { kind = 7, name = "ogre", make = () => new Monster7Ctr(), speed = 1.5f, timeDelay = 2f, attackDistance = 2f,
                enableChase = true, size = new(1.6f, 2.5f), points = Probes(0.8f), barHeight = 3f, artColor = "#8A6E4B" },
        new() { kind = 8, name = "frog", make = () => new Monster8Ctr(), speed = 1f, timeDelay = 1.5f,
                size = new(1.2f, 1.1f), points = Probes(0.6f), barHeight = 1.7f, artColor = "#3FA7A0" },
        new() { kind = 9, name = "rock thrower", make = () => new Monster9Ctr(), speed = 1.8f, timeDelay = 2f, attackDistance = 1.8f,
                size = new(1.2f, 1.9f), points = Probes(0.6f, 1.6f), barHeight = 2.4f, artColor = "#7D7F86" },
        new() { kind = 10, name = "skeleton archer", make = () => new Monster10Ctr(), speed = 1.6f, timeDelay = 2f, attackDistance = 6f,
                size = new(0.9f, 1.7f), points = Probes(0.45f, 1.1f), barHeight = 2.2f, artColor = "#D9D2BF" },
        new() { kind = 11, name = "wisp", make = () => new Monster11Ctr(), body = MonsterBody.Glider, speed = 3f, timeDelay = 1.2f,
                size = new(1.1f, 1f), points = Legs(0f, -0.7f), barHeight = 1f, artColor = "#4FA3D9" },
        new() { kind = 12, name = "harpy", make = () => new Monster12Ctr(), body = MonsterBody.Glider, speed = 3f, timeDelay = 1f,
                size = new(1.4f, 1.1f), points = Legs(0f, -0.8f), barHeight = 1.1f, artColor = "#C97B2E" },
    };

    /// <summary>The template of <paramref name="kind"/>, or null for a kind that does not exist.</summary>
    public static MonsterTemplate? Get(int kind) => kind >= 0 && kind < All.Length ? All[kind] : null;

    /// <summary>Flyers hang where they are placed; walkers and ground patrollers stand on their feet.</summary>
    public static bool IsFlyer(int kind) => kind == 4 || kind == 5 || kind == 11 || kind == 12;
}
