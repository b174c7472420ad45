using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A jumper: rests, crouches, leaps (away from a near wall) and hurts by landing on the knight.</summary>
public sealed class Monster8Ctr : EnemiesCtr
{
    /// <summary>Horizontal and vertical speed of a leap.</summary>
    public float _x = 4f;
    public float _y = 15f;

    /// <summary>Crouch before a leap, the least time airborne, and the landing squash.</summary>
    public const float CrouchSeconds = 0.5f, MinAirSeconds = 0.2f, LandSeconds = 0.5f;
    /// <summary>A wall this close ahead turns the leap round.</summary>
    public const float WallLook = 5f;

    private static readonly Vector2 LeftDir = new(-1f, 0f), RightDir = new(1f, 0f), DownDir = new(0f, -1f);

    public override void ActOnEnable()
    {
        delay = timeDelay;
        base.ActOnEnable();
    }

    public override void ActUpdate()
    {
        // A jumper acts wherever it is: no camera test.
        if (Health <= 0) return;
        delay -= Time.deltaTime;
        switch (status)
        {
            case 0:
                SetVelocity(Vector2.Zero);
                if (delay <= 0f)
                {
                    Play(GCtr.animJump, false);
                    delay = CrouchSeconds;
                    status = 1;
                }
                break;
            case 1:
                if (delay <= 0f) Leap();
                break;
            case 2:
                if (delay <= 0f && Sweep(DownDir, 0.1f, GroundMask))
                {
                    SetVelocity(Vector2.Zero);
                    Play(GCtr.animDrop, false);
                    delay = LandSeconds;
                    status = 3;
                }
                break;
            case 3:
                SetVelocity(Vector2.Zero);
                if (delay <= 0f)
                {
                    RandomIdle();
                    status = 0;
                    delay = timeDelay;
                }
                break;
        }
        // Landing on (or standing in) the knight hurts it as often as its own hit guard allows.
        if (Sweep(DownDir, 0.1f, PlayerMask)) HitKnight();
    }

    private void Leap()
    {
        bool wallAhead = Sweep(faceDir ? RightDir : LeftDir, WallLook, GroundMask, 2f);
        bool right = wallAhead ? !faceDir : faceDir;
        float vx = rb?.velocity.X ?? 0f;
        if (right) { SetVelocity(new Vector2(vx + _x, _y)); SetScaleX(-szAuto); faceDir = true; }
        else { SetVelocity(new Vector2(vx - _x, _y)); SetScaleX(szAuto); faceDir = false; }
        Play(GCtr.animFly, true);
        delay = MinAirSeconds;
        status = 2;
    }
}
