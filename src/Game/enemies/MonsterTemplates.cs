using System.Numerics;

namespace Knight;

/// <summary>How a monster moves its body: walkers and jumpers fall and push against ground; patrollers and flyers glide.</summary>
public enum MonsterBody : byte { Walker, Glider }

/// <summary>Which reference point a template's muzzle bone feeds.</summary>
public enum MuzzleUse : byte
{
    None,
    /// <summary>The patrolling shooter's <c>posBullet</c>, under the art so it mirrors with the facing.</summary>
    Shooter,
    /// <summary>Points 2 (left) and 3 (right) of a walker, one on each side of the body.</summary>
    SidePoints,
    /// <summary>Point 0, under the art so it follows the facing (the wasp's carried rock).</summary>
    Point0,
}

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
    public float speed = 1f, timeDelay = 1f;
    /// <summary>
    /// How far past the hit area a walker starts its wind-up: what its weapon reaches on the "atk" frame beyond
    /// the hit area's edge, at most the blow's own 2 units.
    /// </summary>
    public float attackDistance = 1.5f;
    public bool enableChase;
    /// <summary>False: touching the monster hurts the knight.</summary>
    public bool lockHitWithHero = true;
    /// <summary>
    /// The body box in world units, centred on the root horizontally (the art's torso is drawn there; weapons,
    /// tails and wings stick out of it). Ground kinds stand on its bottom edge; flyers' boxes are centred at
    /// <see cref="centreY"/>. Walkers collide with it; the hit and contact area is a little narrower.
    /// </summary>
    public Vector2 size = new(1f, 1.5f);
    /// <summary>Height of a flyer's body box centre over its root (the art is not always centred on it).</summary>
    public float centreY;
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>Bone the shot or the thrown object leaves from, read at the "atk" of <see cref="muzzleAnim"/>.</summary>
    public string? muzzleBone;
    public string muzzleAnim = GCtr.animAttack;
    public MuzzleUse muzzleUse;
    /// <summary>Where the muzzle sits in the art's own (left-facing) frame when the skeleton lacks the bone.</summary>
    public Vector2 muzzle;
    /// <summary>Height of the small health bar over the feet (or the centre): just above the art's top.</summary>
    public float barHeight = 2f;
    /// <summary>Fill colour of the stand-in art used until the monster's skeleton file exists.</summary>
    public string artColor = "#7A4A9A";
}

/// <summary>The thirteen monster templates, by kind (the kind is also its row of the enemy-level table).</summary>
public static class MonsterTemplates
{
    public const int Count = 13;

    // Walkers' probes sit just ahead of the body box, 0.3 up: a wall there blocks, no ground 0.5 lower is a ledge.
    private static Vector2[] Probes(float halfWidth) => new[] { new Vector2(-halfWidth - 0.2f, 0.3f), new Vector2(halfWidth + 0.2f, 0.3f) };

    // A walker that shoots or throws also gets points 2 and 3; the factory puts them on its muzzle bone.
    private static Vector2[] ProbesAndMuzzles(float halfWidth, Vector2 muzzle) => new[]
    {
        new Vector2(-halfWidth - 0.2f, 0.3f), new Vector2(halfWidth + 0.2f, 0.3f),
        new Vector2(-MathF.Abs(muzzle.X), muzzle.Y), new Vector2(MathF.Abs(muzzle.X), muzzle.Y),
    };

    // A patroller's or flyer's end points, a leg either side of where it is placed, level with it.
    private static Vector2[] Legs(float leg, float y = 0f) => new[] { new Vector2(-leg, y), new Vector2(leg, y) };

    // Sizes, bar heights and reaches follow each kind's art: idle-pose width x height, and how far in front of
    // the hit area its weapon reaches on the "atk" frame.
    public static readonly MonsterTemplate[] All =
    {
        // 1.12 x 0.84; hurts by touch.
        new() { kind = 0, name = "slime", make = () => new Monster0Ctr(), body = MonsterBody.Glider, speed = 1.5f, timeDelay = 2f,
                lockHitWithHero = false, size = new(1.1f, 0.8f), points = Legs(4f), barHeight = 1.2f, artColor = "#6FCF5A" },
        // 1.22 x 1.38; the club lands 1.29 in front of the feet.
        new() { kind = 1, name = "goblin", make = () => new Monster1Ctr(), speed = 2f, timeDelay = 2f, attackDistance = 0.85f,
                size = new(1f, 1.3f), points = Probes(0.5f), barHeight = 1.7f, artColor = "#7FA23A" },
        // 3.22 x 2.60; the tusks land 2.41 in front.
        new() { kind = 2, name = "armoured boar", make = () => new Monster2Ctr(), speed = 2.4f, timeDelay = 1.6f, attackDistance = 1.15f,
                enableChase = true, size = new(2.8f, 2.4f), points = Probes(1.4f), barHeight = 2.95f, artColor = "#5E8C4E" },
        // 1.61 x 1.61; spits from its mouth.
        new() { kind = 3, name = "spitting mushroom", make = () => new Monster3Ctr(), body = MonsterBody.Glider, speed = 1.2f, timeDelay = 1.5f,
                size = new(1.4f, 1.55f), points = Legs(4f), muzzleBone = "muzzle", muzzleUse = MuzzleUse.Shooter, muzzle = new(-0.45f, 0.39f),
                barHeight = 1.95f, artColor = "#C8553D" },
        // 1.15 x 1.46 with its wings up.
        new() { kind = 4, name = "bat", make = () => new Monster4Ctr(), body = MonsterBody.Glider, speed = 2f, timeDelay = 1.5f,
                size = new(1f, 1.3f), centreY = 0.1f, points = Legs(4f), barHeight = 1.2f, artColor = "#5B4A8A" },
        // 1.59 x 1.47, wings behind the eyeball.
        new() { kind = 5, name = "floating eye", make = () => new Monster5Ctr(), body = MonsterBody.Glider, speed = 1.5f, timeDelay = 1.5f,
                size = new(1.2f, 1.2f), points = Legs(3f), barHeight = 1f, artColor = "#B0487A" },
        // 1.27 x 1.29 up to the fuse's spark; hurts by touch.
        new() { kind = 6, name = "bomb beetle", make = () => new Monster6Ctr(), body = MonsterBody.Glider, speed = 1.2f, timeDelay = 2f,
                lockHitWithHero = false, size = new(1.1f, 1.05f), points = Legs(3.5f), barHeight = 1.6f, artColor = "#3C3F4A" },
        // 3.08 x 2.82 with the spear held out in front; the body and shield are 0.85 wide. The thrust reaches 4
        // in front, past the blow's own 2, so it winds up at the full 2.
        new() { kind = 7, name = "spear guard", make = () => new Monster7Ctr(), speed = 1.5f, timeDelay = 2f, attackDistance = 2f,
                enableChase = true, size = new(0.85f, 2.7f), points = Probes(0.425f), barHeight = 3.2f, artColor = "#8A6E4B" },
        // 1.60 x 1.26; hurts by landing.
        new() { kind = 8, name = "toad", make = () => new Monster8Ctr(), speed = 1f, timeDelay = 1.5f,
                size = new(1.3f, 1.2f), points = Probes(0.65f), barHeight = 1.6f, artColor = "#3FA7A0" },
        // 2.61 x 3.42; the fist lands 2.21 in front and the rock leaves its hand there.
        new() { kind = 9, name = "rock golem", make = () => new Monster9Ctr(), speed = 1.8f, timeDelay = 2f, attackDistance = 1.2f,
                size = new(2.2f, 3.3f), points = ProbesAndMuzzles(1.1f, new(-1.8f, 1.34f)), muzzleBone = "throwPoint", muzzleUse = MuzzleUse.SidePoints,
                muzzle = new(-1.8f, 1.34f), barHeight = 3.8f, artColor = "#7D7F86" },
        // 1.02 x 1.79 with the bow held out; shoots from afar, the arrow at chest height of the knight.
        new() { kind = 10, name = "skeleton archer", make = () => new Monster10Ctr(), speed = 1.6f, timeDelay = 2f, attackDistance = 6f,
                size = new(0.75f, 1.7f), points = ProbesAndMuzzles(0.375f, new(-0.75f, 1.41f)), muzzleBone = "muzzle", muzzleUse = MuzzleUse.SidePoints,
                muzzle = new(-0.75f, 1.41f), barHeight = 2.1f, artColor = "#D9D2BF" },
        // 1.24 x 1.30 with its wings behind.
        new() { kind = 11, name = "fire imp", make = () => new Monster11Ctr(), body = MonsterBody.Glider, speed = 3f, timeDelay = 1.2f,
                size = new(1f, 1.2f), centreY = 0.14f, points = Legs(0f, -0.7f), barHeight = 1.15f, artColor = "#4FA3D9" },
        // 2.06 x 1.21, abdomen and stinger behind; drops the rock it carries.
        new() { kind = 12, name = "giant wasp", make = () => new Monster12Ctr(), body = MonsterBody.Glider, speed = 3f, timeDelay = 1f,
                size = new(1.6f, 1f), centreY = -0.1f, points = Legs(0f, -0.37f), muzzleBone = "dropPoint", muzzleAnim = GCtr.animAttack1,
                muzzleUse = MuzzleUse.Point0, muzzle = new(-0.17f, -0.37f), barHeight = 1.1f, artColor = "#C97B2E" },
    };

    /// <summary>The template of <paramref name="kind"/>, or null for a kind that does not exist.</summary>
    public static MonsterTemplate? Get(int kind) => kind >= 0 && kind < All.Length ? All[kind] : null;

    /// <summary>Flyers hang where they are placed; walkers and ground patrollers stand on their feet.</summary>
    public static bool IsFlyer(int kind) => kind == 4 || kind == 5 || kind == 11 || kind == 12;
}
