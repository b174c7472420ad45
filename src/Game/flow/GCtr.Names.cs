/*
 * Gives the game one spelling for the strings that identify tags, animations and triggers, and one
 * number for each physics layer. The strings belong to the partial controller class, so its other
 * parts use them unqualified, while the layers stand in a static class of their own. Everything is
 * a compile-time constant, usable as a switch label and needing no set-up or call order.
 * Layers.Mask is the only logic: it turns a layer number into its bit.
 */
namespace Knight;

// String constants shared by contacts, probes and animations: tags, animation names and triggers.
public partial class GCtr
{
    /// <summary>
    /// C# string comparison is exact and case-sensitive, so an object's tag must match these values
    /// letter for letter, mixed capitals included.
    /// </summary>
    public const string tagPlayer = "Player";
    public const string tagGround = "Ground";
    public const string tagTraps = "traps";
    public const string tagTrapDie = "trapDie";
    public const string tagCloudGround = "cloudGround";
    /// <summary>
    /// The value is spelled like the name; correcting the string alone would stop it matching
    /// objects that carry this tag.
    /// </summary>
    public const string tagPlatfomGround = "platfomGround";
    public const string tagRedBrick = "redBrick";
    public const string tagSpecialBrick = "specialBrick";
    public const string tagGoldItem = "goldItem";
    public const string tagGrayBrick = "grayBrick";
    public const string tagEnemies = "enemies";
    public const string tagGoldChest = "goldChest";
    public const string tagVase = "vase";
    public const string tagCheckPoins = "checkPoins";
    public const string tagWoodyBox = "woodyBox";
    public const string tagEndPoints = "endPoints";
    public const string tagDoor = "door";
    public const string tagKey = "key";
    public const string tagItemFromChest = "itemFromChest";
    public const string tagWallBrick = "wallBrick";
    public const string tagBoxMiniGame = "boxMiniGame";
    public const string tagChangeDevil = "changeDevil";
    public const string tagSpringJump = "springJump";
    public const string tagWallHiden = "wallHiden";
    public const string tagPointCallShowBoss = "pointCallShowBoss";
    public const string tagMagnet = "magnet";
    public const string tagPosUgrade = "posUgrade";
    public const string tagBigRock = "bigRock";
    public const string tagTutorial = "tutorial";
    public const string tagSkill = "skill";
    public const string tagNewMonster = "newMonster";
    public const string tagSwitchShowOb = "switchShowOb";
    public const string tagPointAdInter = "PointAdInter";
    public const string tagUntagged = "Untagged";

    public const string animIdle = "idle";
    public const string animIdle2 = "idle2";
    public const string animIdleCalves = "idleCalves";
    public const string animWalk = "walk";
    public const string animRun = "run";
    public const string animWalkCalves = "walkCalves";
    public const string animJump = "jump";
    public const string animJumpUp = "jumpUp";
    public const string animCallMonster = "callMonster";
    public const string animFly = "fly";
    public const string animDrop = "drop";
    public const string animJumpCalves = "jumpCalves";
    /// <summary>
    /// Written with a space, as is the next value, unlike the camel-case names around them.
    /// </summary>
    public const string animJumpAttack = "jump attack";
    public const string animJumpSkill = "jump skill";
    /// <summary>
    /// Holds the same text as tagSkill, so the string alone does not tell an animation from a tag.
    /// </summary>
    public const string animSkill = "skill";
    public const string animAttack = "attack";
    public const string animAttack1 = "attack1";
    public const string animHurt = "hurt";
    public const string animExplode = "explode";
    public const string animDead = "dead";
    public const string animHitTheGround = "hitTheGround";
    public const string animPlunge = "plunge";
    /// <summary>
    /// Distinct from animAttack: "atk" never equals "attack".
    /// </summary>
    public const string animEventAtk = "atk";

    public const string trigAnim = "anim";
    public const string trigHiden = "hiden";
    public const string trigShow = "show";
    public const string trigRotate = "rotate";
    public const string trigOpen = "open";
    public const string trigHit = "hit";
    public const string trigShake = "shake";
    public const string trigFall = "fall";
    public const string trigCannonFight = "cannonFight";
}

/// <summary>Physics layers (0..31) used by the game; masks are built from these.</summary>
public static class Layers
{
    /// <summary>
    /// Zero is a real layer, not "none": its mask is 1, while an empty mask is 0.
    /// </summary>
    public const int Default = 0;
    public const int Player = 8;
    public const int Enemies = 9;
    public const int Ground = 10;
    public const int Items = 11;
    public const int Projectiles = 12;
    public const int Triggers = 13;
    /// <summary>Enemy bodies: they stand on ground and walls but pass through the knight, each other and shots.</summary>
    public const int EnemyBodies = 14;
    /// <summary>Bodies of flung drops: they bounce on ground and walls only; the knight takes them by touch.</summary>
    public const int DropBodies = 15;

    /// <summary>
    /// Join layers with a bitwise or: Player gives 256 and Ground 1024, together 1280. C# uses only
    /// the low five bits of the shift count, so 32 would wrap round to layer 0's mask; layer 31
    /// gives a negative int, so test a mask against zero with != rather than &gt;.
    /// </summary>
    public static int Mask(int layer) => 1 << layer;
}
