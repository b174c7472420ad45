using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Developer tool: a simple bot that presses Play and runs a stage to its end point, jumping walls, gaps and
/// spikes it sees ahead and waiting for moving platforms. Used with --record to make the replay the tests
/// play back; it is not part of the game.
/// </summary>
public sealed class Autopilot
{
    private readonly List<Collider2D> _hits = new();
    private int _frame, _jumpHeld, _jumpCooldown, _afterResults = -1, _waiting;
    private bool _pressedPlay;

    /// <summary>The results popup has been open long enough: the recording can stop.</summary>
    public bool Done { get; private set; }

    private static int GroundMask => Layers.Mask(Layers.Ground);

    public InputFrame Decide()
    {
        _frame++;
        var f = new InputFrame();
        if (Done) return f;

        var knight = PlayerCtr.ins;
        if (PCtr.popCompleted != null && PCtr.popCompleted.activeInHierarchy)
        {
            if (_afterResults < 0) _afterResults = 0;
            if (++_afterResults > 240) Done = true;
            return f;
        }
        if (GCtr.stageRun == null || knight == null || knight.isFreezed)
        {
            // Home screen: press Play once the loading screen is gone.
            if (!_pressedPlay && _frame > 130 && _frame < 140) f.held |= Input.Bit(GameAction.Confirm);
            if (_frame >= 140) _pressedPlay = true;
            return f;
        }

        var p = knight.transform.position;
        var v = knight.rb?.velocity ?? Vector2.Zero;
        bool grounded = MathF.Abs(v.Y) < 0.05f && Support(p.X, p.Y - 0.15f);
        bool wantJump = false;
        bool hold = true;

        if (grounded)
        {
            bool wall = Solid(p.X + 0.9f, p.Y + 0.5f) || Solid(p.X + 0.9f, p.Y + 1.5f);
            bool danger = Danger(p.X + 1.2f, p.Y + 0.3f) || Danger(p.X + 2.2f, p.Y + 0.3f);
            bool gapAhead = !Support(p.X + 1.0f, p.Y - 0.3f) && !Support(p.X + 1.0f, p.Y - 1.3f);
            if (gapAhead)
            {
                int landing = NextSupport(p.X + 1f, p.Y, 7f);
                if (landing <= 5) wantJump = true;            // reachable: go
                else { hold = false; _waiting++; }             // wait for a moving platform to come close
                if (_waiting > 600) { wantJump = true; _waiting = 0; }
            }
            else _waiting = 0;
            if (wall || danger) wantJump = true;
        }
        else if (v.Y < -1f && knight.jumpNum == 1 && !Support(p.X + 0.5f, p.Y - 1.5f) && !Support(p.X + 1.5f, p.Y - 2.5f))
        {
            wantJump = true; // falling with nothing below: the second jump
        }

        if (_jumpCooldown > 0) _jumpCooldown--;
        if (_jumpHeld > 0) { _jumpHeld--; f.held |= Input.Bit(GameAction.Jump); }
        else if (wantJump && _jumpCooldown == 0) { _jumpHeld = 6; _jumpCooldown = 12; f.held |= Input.Bit(GameAction.Jump); }

        if (hold) f.held |= Input.Bit(GameAction.MoveRight);
        // Strike now and then: vases and cracked walls on the way pay out.
        if (_frame % 45 == 0) f.held |= Input.Bit(GameAction.Attack);
        return f;
    }

    private bool Support(float x, float y)
    {
        Physics2D.OverlapPointAll(new Vector2(x, y), GroundMask, _hits);
        foreach (var c in _hits)
            if (!c.isTrigger && c.gameObject.tag != GCtr.tagTraps && c.gameObject.tag != GCtr.tagTrapDie) return true;
        return false;
    }

    private bool Solid(float x, float y) => Support(x, y);

    private bool Danger(float x, float y)
    {
        Physics2D.OverlapPointAll(new Vector2(x, y), LayerMask.Everything, _hits);
        foreach (var c in _hits)
            if (c.gameObject.tag == GCtr.tagTraps || c.gameObject.tag == GCtr.tagTrapDie) return true;
        return false;
    }

    /// <summary>Distance to the next standing place ahead at about the same height, or a large number.</summary>
    private int NextSupport(float x, float y, float range)
    {
        for (int i = 1; i <= (int)range; i++)
            for (float dy = -1.3f; dy <= 2.7f; dy += 1f)
                if (Support(x + i, y + dy) && !Support(x + i, y + dy + 1f)) return i;
        return 99;
    }
}
