using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Developer tool: a simple bot that presses Play and runs whichever stage that starts to its end point, jumping
/// walls, gaps and spikes it sees ahead, waiting for moving platforms, and working doors: it takes keys and skulls,
/// pulls levers, carries the wooden box onto a plate and waits at a door that opens by itself. Used with --record
/// to make the replay the tests play back; it is not part of the game.
/// </summary>
public sealed partial class Autopilot
{
    private readonly List<Collider2D> _hits = new();
    private int _frame, _attackCooldown, _letGo, _jumpHeld, _jumpCooldown, _afterResults = -1, _waiting;
    private bool _pressedPlay, _reportedDeath;
    private int _stillFrames, _stuckFrames;

    /// <summary>The results popup has been open long enough: the recording can stop.</summary>
    public bool Done { get; private set; }

    /// <summary>Never finish: press Play on the home screen whenever it shows (the soak run).</summary>
    public bool keepGoing;

    // A platform drops back to the default layer once the knight has ridden it: it still carries.
    private static int GroundMask => Layers.Mask(Layers.Ground) | Layers.Mask(Layers.Default);

    public InputFrame Decide()
    {
        _frame++;
        var f = new InputFrame();
        if (Done) return f;

        // An advert card over the play: close it (back, pulsed, as a player taps it) and carry on.
        if (NC.ins != null && NC.ins.AnyCardUp)
        {
            if (_frame % 8 < 4) f.held |= Input.Bit(GameAction.MenuBack);
            return f;
        }
        var knight = PlayerCtr.ins;
        if (PCtr.popCompleted != null && PCtr.popCompleted.activeInHierarchy)
        {
            if (_afterResults < 0) _afterResults = 0;
            if (++_afterResults > 240 && !keepGoing) Done = true;
            return f;
        }
        // A fall or a fight lost: take the revive (or play the stage again) rather than wait for good. The popup's
        // own first button is the one a player confirming with the keyboard would press.
        var lost = PCtr.IsShown(PCtr.popReviva) ? PCtr.popReviva : PCtr.IsShown(PCtr.popGameOver) ? PCtr.popGameOver : null;
        if (lost != null)
        {
            if (_frame % 45 == 0)
            {
                var b = lost.GetComponent<Popup>()?.defaultButton;
                Log.Info("autopilot: pressing " + (b?.name ?? "nothing") + " on " + lost.name);
                if (b != null && b.interactable) b.Click();
            }
            return f;
        }
        if (GCtr.stageRun == null || knight == null || knight.isFreezed)
        {
            // Home screen: press Play once the loading screen is gone.
            if (!_pressedPlay && _frame > 130 && _frame < 140) f.held |= Input.Bit(GameAction.Confirm);
            if (_frame >= 140) _pressedPlay = true;
            if (keepGoing && _frame % 40 < 4 && PHome.ins != null && PHome.ins.gameObject.activeInHierarchy) f.held |= Input.Bit(GameAction.Confirm);
            // Play may first offer a weapon to try (by video): the bot goes on with its own.
            else if (GCtr.stageRun == null && _pressedPlay && _frame % 40 == 0 && PCtr.IsShown(PCtr.popTryWeapons))
                PCtr.popTryWeapons!.GetComponent<PTryWeapons>()?.btPlay.Click();
            return f;
        }

        var p = knight.transform.position;
        var v = knight.rb?.velocity ?? Vector2.Zero;
        if (WorkDoors(knight, ref f)) return f;
        if (knight.Health <= 0 && !_reportedDeath) { _reportedDeath = true; Log.Info("autopilot: knight died at " + p.X.ToString("0.0") + ", " + p.Y.ToString("0.0") + " on frame " + _frame); }
        if (knight.Health > 0) _reportedDeath = false;
        if (Environment.GetEnvironmentVariable("AUTOPILOT_TRACE") != null && _frame % 10 == 0) Log.Info("autopilot: frame " + _frame + " at " + p.X.ToString("0.0") + ", " + p.Y.ToString("0.0") + " v=" + v.X.ToString("0.0") + "," + v.Y.ToString("0.0") + " hp=" + knight.Health);
        DrinkWhenLow(knight, ref f);
        if (FightBoss(knight, ref f)) return f;
        bool still = MathF.Abs(v.Y) < 0.05f;
        _stillFrames = still ? _stillFrames + 1 : 0;
        // Standing: on something under the feet, or resting on a corner for a while (then it may jump).
        bool grounded = still && (Support(p.X, p.Y - 0.15f) || Support(p.X - 0.44f, p.Y - 0.15f) || Support(p.X + 0.44f, p.Y - 0.15f) || _stillFrames > 10);
        bool wantJump = false, strike = false;
        bool hold = true;

        if (grounded)
        {
            bool wall = Solid(p.X + 0.9f, p.Y + 0.5f) || Solid(p.X + 0.9f, p.Y + 1.5f);
            bool danger = Danger(p.X + 1.2f, p.Y + 0.3f) || Danger(p.X + 2.2f, p.Y + 0.3f);
            bool gapAhead = !Support(p.X + 1.0f, p.Y - 0.3f) && !Support(p.X + 1.0f, p.Y - 1.3f);
            if (gapAhead && SafeDrop(p.X + 1.0f, p.Y)) gapAhead = false; // only a step down: walk off
            if (gapAhead)
            {
                int landing = NextSupport(p.X + 1f, p.Y, 12f);
                // A moving platform is not jumped for (by the landing it has moved on): wait until it comes
                // alongside, then hop on.
                if (landing <= 10 && _supportIsPlatform && landing > 1) { hold = false; _waiting++; }
                else if (landing <= 10) wantJump = true;      // reachable with the second jump: go
                else { hold = false; _waiting++; }             // wait for a moving platform to come close
                if (_waiting > 600) { wantJump = true; _waiting = 0; }
            }
            else _waiting = 0;
            // A cracked wall, vase or monster in the way is struck down rather than jumped at: the walls
            // close rooms that cannot be jumped over (a wall with a way over it is climbed: behind it is a side room).
            bool blocker = Strikeable(p.X + 1.0f, p.Y + 0.8f) && (!_wallBrick || !OpenAbove(p.X + 1.0f, p.Y));
            if (blocker) { hold = false; strike = true; wantJump = false; _stuckFrames = 0; }
            else if (wall || danger) wantJump = true;
            // Pushing right without moving: caught on a corner the probes do not see.
            _stuckFrames = hold && !strike && MathF.Abs(v.X) < 0.1f ? _stuckFrames + 1 : 0;
            if (_stuckFrames > 30)
            {
                // Both jumps spent means it hangs on a brick corner, held there by pushing: let go to drop off.
                if (knight.jumpNum >= 2) _letGo = 15; else wantJump = true;
                _stuckFrames = 0;
            }
        }
        else if (v.Y < 1f && knight.jumpNum == 1 && (Solid(p.X + 0.6f, p.Y + 0.3f) || Solid(p.X + 0.6f, p.Y + 1.5f)))
        {
            wantJump = true; // the top of the first jump and still a wall ahead: the second carries over it
        }
        else if (v.Y < 0.5f && PlatformBelow(p.X, p.Y))
        {
            hold = false; // coming down over a moving platform: drop onto it rather than sail past
        }
        else if (v.Y < 0.5f && Land(p.X, p.Y, v.Y, true) != Landing.Safe)
        {
            // Running on would come down in a gap or on spikes: drop straight down if that lands safely,
            // otherwise spend the second jump as soon as it carries the knight across.
            if (Land(p.X, p.Y, v.Y, false) == Landing.Safe) hold = false;
            else if (knight.jumpNum == 1)
            {
                if (Land(p.X, p.Y, knight.jumpHight, true) == Landing.Safe) wantJump = true;
                else if (Land(p.X, p.Y, knight.jumpHight, false) == Landing.Safe) { wantJump = true; hold = false; }
                else if (v.Y < -6f) wantJump = true; // nothing found: the second jump is the best chance left
            }
        }

        if (Environment.GetEnvironmentVariable("AUTOPILOT_TRACE2") != null && _frame % 30 == 0)
            Log.Info("autopilot: f" + _frame + " x=" + p.X.ToString("0.00") + " y=" + p.Y.ToString("0.00") + " g=" + grounded + " want=" + wantJump + " hold=" + hold + " jn=" + knight.jumpNum + " atk=" + knight.isAttack + " hit=" + knight.isHit);
        if (Environment.GetEnvironmentVariable("AUTOPILOT_TRACE2") != null && _frame % 300 == 0)
        {
            Physics2D.OverlapBox(new Vector2(p.X, p.Y + 0.9f), new Vector2(1.4f, 2.2f), 0f, LayerMask.Everything, _hits);
            foreach (var c in _hits) Log.Info("  near: " + c.gameObject.name + " tag=" + c.gameObject.tag + " layer=" + c.gameObject.layer + " trig=" + c.isTrigger + " bounds=" + c.bounds.min + ".." + c.bounds.max);
            Log.Info("  wallAhead probe hits: " + (Physics2D.OverlapBox(new Vector2(p.X + 0.49f, p.Y + 1f), new Vector2(0.08f, 1.5f), 0f, GroundMask)?.gameObject.name ?? "none") + " vx=" + v.X);
        }
        if (_letGo > 0) { _letGo--; hold = false; wantJump = false; }
        if (_jumpCooldown > 0) _jumpCooldown--;
        if (_jumpHeld > 0) { _jumpHeld--; f.held |= Input.Bit(GameAction.Jump); }
        else if (wantJump && _jumpCooldown == 0) { _jumpHeld = 6; _jumpCooldown = 12; f.held |= Input.Bit(GameAction.Jump); }

        bool heldBack = hold && HoldBack(knight);
        if (heldBack) hold = false;
        // Not moving on for two seconds (wedged on drops or a corner no probe sees): back off a step and jump.
        if (MathF.Abs(p.X - _progressX) > 0.5f || heldBack || _waiting > 0) { _progressX = p.X; _noProgress = 0; }
        else if (++_noProgress > 120) { _noProgress = 0; _backOff = 12; }
        if (_backOff > 0)
        {
            _backOff--;
            hold = false;
            f.held |= Input.Bit(GameAction.MoveLeft);
            if (_backOff == 0) f.held |= Input.Bit(GameAction.Jump);
        }
        if (hold) f.held |= Input.Bit(GameAction.MoveRight);
        // Strike what stands in the way on the ground: vases and cracked walls pay out, monsters must fall.
        if (_attackCooldown > 0) _attackCooldown--;
        if (strike && !knight.isAttack && _attackCooldown == 0) { f.held |= Input.Bit(GameAction.Attack); _attackCooldown = 10; }
        return f;
    }

    private bool _supportIsPlatform;
    private float _progressX;
    private int _noProgress, _backOff;

    private bool Support(float x, float y)
    {
        Physics2D.OverlapPointAll(new Vector2(x, y), GroundMask, _hits);
        foreach (var c in _hits)
        {
            string t = c.gameObject.tag;
            // Gray bricks crumble under the knight: never count on them.
            if (!c.isTrigger && t != GCtr.tagTraps && t != GCtr.tagTrapDie && t != GCtr.tagGrayBrick)
            {
                _supportIsPlatform = t == GCtr.tagPlatfomGround;
                return true;
            }
        }
        return false;
    }

    private bool Solid(float x, float y) => Support(x, y);

    private bool PlatformBelow(float x, float y)
    {
        for (float d = 0.1f; d < 4f; d += 0.3f)
            if (Support(x, y - d)) return _supportIsPlatform;
        return false;
    }

    private bool _wallBrick;

    /// <summary>A vase, cracked wall or monster there; _wallBrick tells whether it was only a wall.</summary>
    private bool Strikeable(float x, float y)
    {
        Physics2D.OverlapBox(new Vector2(x, y), new Vector2(1.6f, 1.6f), 0f, LayerMask.Everything, _hits);
        bool wall = false;
        foreach (var c in _hits)
        {
            string t = c.gameObject.tag;
            if (t == GCtr.tagVase || t == GCtr.tagEnemies) { _wallBrick = false; return true; }
            if (t == GCtr.tagWallBrick) wall = true;
        }
        _wallBrick = wall;
        return wall;
    }

    /// <summary>Room for the knight somewhere above column x within a double jump's height.</summary>
    private bool OpenAbove(float x, float y)
    {
        for (int h = 1; h <= 6; h++)
            if (!Solid(x, y + h + 0.5f) && !Solid(x, y + h + 1.5f)) return true;
        return false;
    }

    private bool Danger(float x, float y)
    {
        Physics2D.OverlapPointAll(new Vector2(x, y), LayerMask.Everything, _hits);
        foreach (var c in _hits)
            if (c.gameObject.tag == GCtr.tagTraps || c.gameObject.tag == GCtr.tagTrapDie) return true;
        return false;
    }

    /// <summary>Distance to the next standing place ahead (up to 3 higher or 6 lower), or a large number.</summary>
    private int NextSupport(float x, float y, float range)
    {
        for (int i = 1; i <= (int)range; i++)
            for (float dy = 2.9f; dy >= -6.3f; dy -= 0.2f)
                if (Support(x + i, y + dy) && !Support(x + i, y + dy + 0.3f) && !Danger(x + i, y + dy + 0.6f)) return i;
        return 99;
    }

    private enum Landing { Safe, Hurt, Fall }

    private const float Gravity = 9.8f * KnightFactory.GravityScale;

    /// <summary>
    /// Where the knight comes down from (x, y) with upward speed vy, running right or not: on something to
    /// stand on, on spikes, or nowhere (a pit or off the map).
    /// </summary>
    private Landing Land(float x, float y, float vy, bool right)
    {
        const float dt = 1f / 60f;
        float speed = PlayerCtr.ins?.speed ?? 7;
        for (int i = 0; i < 180; i++)
        {
            if (right && !Solid(x + 0.55f, y + 0.5f) && !Solid(x + 0.55f, y + 1.5f)) x += speed * dt;
            vy -= Gravity * dt;
            float ny = y + vy * dt;
            if (vy < 0f && (Support(x - 0.2f, ny) || Support(x, ny) || Support(x + 0.2f, ny)))
                return Danger(x, ny + 0.3f) || Danger(x - 0.4f, ny + 0.3f) || Danger(x + 0.4f, ny + 0.3f) ? Landing.Hurt : Landing.Safe;
            if (Danger(x, ny + 0.2f)) return Landing.Hurt;
            y = ny;
            if (y < 0.5f) return Landing.Fall;
        }
        return Landing.Fall;
    }

    /// <summary>The ground goes on a few tiles lower just ahead, with nothing that hurts on it.</summary>
    private bool SafeDrop(float x, float y)
    {
        for (float dy = -1.3f; dy >= -6.3f; dy -= 1f)
        {
            if (Danger(x, y + dy + 0.6f) || Danger(x, y + dy)) return false;
            if (Support(x, y + dy)) return true;
        }
        return false;
    }
}
