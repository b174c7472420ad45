using System.Numerics;
using Knight.Platform;

namespace Knight;

// The bot's boss fights: it takes over from the walking logic while the stage's boss is awake and alive.
// Against the flyer it waits off centre, runs through the wind-up so the plunge misses, and strikes the boss
// while it is stuck. Against the walker it strikes while the boss owes walk legs or casts, and runs from its
// charges, its slam and the lightning.
public sealed partial class Autopilot
{
    private int _dodgeDir, _bossAttackCooldown;
    private bool _bossDownReported;

    /// <summary>Distance from the boss's centre at which the knight's blow lands.</summary>
    private const float StrikeReach = 1.7f;

    private bool FightBoss(PlayerCtr knight, ref InputFrame f)
    {
        var bossGo = GCtr.stageRun?.GetComponent<GameStageCtr>()?.obBoss;
        var boss = bossGo?.GetComponent<EnemiesCtr>();
        if (boss == null || !boss.gameObject.activeInHierarchy && boss.Health > 0) return false;
        if (boss.Health <= 0)
        {
            if (!_bossDownReported) Log.Info("autopilot: the boss is down on frame " + _frame);
            _bossDownReported = true;
            return TakeBossKey(knight, ref f);
        }
        if (_bossAttackCooldown > 0) _bossAttackCooldown--;

        int dir = boss switch
        {
            MonsterBoss1Ctr b1 => Flyer(knight, b1, ref f),
            MonsterBoss2Ctr b2 => Walker(knight, b2, ref f),
            _ => 0,
        };
        if (dir < 0) f.held |= Input.Bit(GameAction.MoveLeft);
        else if (dir > 0) f.held |= Input.Bit(GameAction.MoveRight);
        return true;
    }

    private int Flyer(PlayerCtr knight, MonsterBoss1Ctr b, ref InputFrame f)
    {
        var p = knight.transform.position;
        float bx = b.transform.position.X, home = b.pos[0].X;
        switch (b.status)
        {
            case 5: _dodgeDir = 0; return StrikeAt(knight, bx, ref f);
            case 2:
            case 3:
                // Keep running the way chosen when the warning came up: the dash aims where the knight was.
                if (_dodgeDir == 0) _dodgeDir = p.X < home ? 1 : -1;
                return _dodgeDir;
            case 100:
                return _dodgeDir;
            default:
            {
                _dodgeDir = 0;
                // Wait a few tiles to one side of the arena's middle, with room to run through it.
                float wait = home - 4f;
                return MathF.Abs(p.X - wait) > 0.5f ? MathF.Sign(wait - p.X) > 0 ? 1 : -1 : 0;
            }
        }
    }

    private int Walker(PlayerCtr knight, MonsterBoss2Ctr b, ref InputFrame f)
    {
        var p = knight.transform.position;
        float bx = b.transform.position.X;
        int away = p.X < bx ? -1 : 1;
        // A bolt about to fall on the knight: step out of its column.
        var bolts = OB.ins?.ObjsLib[6];
        if (bolts != null)
            foreach (var go in bolts)
            {
                if (go == null || !go.activeInHierarchy) continue;
                float d = p.X - go.transform.position.X;
                if (MathF.Abs(d) < LightningCtr.Width) return d < 0f ? -1 : 1;
            }
        string? anim = b.CurrentAnim;
        if (anim == GCtr.animAttack || anim == GCtr.animRun)
        {
            // Cornered: jump and keep going, the slam only reaches along the ground.
            if (Solid(p.X + away * 1.2f, p.Y + 1f) && knight.jumpNum < 2 && _jumpCooldown == 0) { _jumpCooldown = 12; f.held |= Input.Bit(GameAction.Jump); }
            return away;
        }
        return StrikeAt(knight, bx, ref f);
    }

    /// <summary>After the fall: fetch the key the boss left, then open its door with the hand button.</summary>
    private bool TakeBossKey(PlayerCtr knight, ref InputFrame f)
    {
        var p = knight.transform.position;
        var key = GCtr.stageRun?.GetComponent<GameStageCtr>()?.obKey;
        bool carrying = GameUI.ins?.iconKey != null && GameUI.ins.iconKey.activeSelf;
        if (key != null && key.activeInHierarchy)
        {
            float dx = key.transform.position.X - p.X;
            if (MathF.Abs(dx) > 0.4f) { f.held |= Input.Bit(dx > 0f ? GameAction.MoveRight : GameAction.MoveLeft); return true; }
            if (_frame % 20 == 0) f.held |= Input.Bit(GameAction.Hand);
            return true;
        }
        if (!carrying) return false;
        // Walk on to the door; once it stops the knight, the hand opens it.
        if (Solid(p.X + 0.9f, p.Y + 0.5f) && _frame % 20 == 0) f.held |= Input.Bit(GameAction.Hand);
        f.held |= Input.Bit(GameAction.MoveRight);
        return true;
    }

    /// <summary>Stand just beside the boss facing it and swing.</summary>
    private int StrikeAt(PlayerCtr knight, float bx, ref InputFrame f)
    {
        var p = knight.transform.position;
        float side = p.X < bx ? -1f : 1f;
        float spot = bx + side * StrikeReach;
        if (MathF.Abs(p.X - spot) > 0.4f) return p.X < spot ? 1 : -1;
        bool facingRight = knight.obHero != null && knight.obHero.transform.localScale.X >= 0f;
        bool facesBoss = facingRight == (bx > p.X);
        if (!facesBoss) return bx > p.X ? 1 : -1;
        if (!knight.isAttack && _bossAttackCooldown == 0)
        {
            f.held |= Input.Bit(GameAction.Attack);
            _bossAttackCooldown = 8;
        }
        return 0;
    }
}
