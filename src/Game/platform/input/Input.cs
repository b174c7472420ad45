using System.Numerics;

namespace Knight.Platform;

/// <summary>The named actions every control scheme maps to.</summary>
public enum GameAction
{
    MoveLeft, MoveRight, Jump, Attack, Skill, Hand, Potion, Back, Confirm, Screenshot,
    // Moving the focus between menu buttons, pressing it and backing out: their own actions, because the
    // knight's keys overlap them (Up is a jump, B is the hand) and a menu must not press what it moves over.
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuPress, MenuBack,
    Count
}

/// <summary>One frame of input as the game sees it: the replay files store exactly this.</summary>
public struct InputFrame
{
    /// <summary>Bit per <see cref="GameAction"/>: held this frame.</summary>
    public uint held;
    /// <summary>Analog horizontal axis from a gamepad stick in [−1, 1] (0 without a pad).</summary>
    public float axisX;
    /// <summary>Pointer (mouse or first touch) in reference-canvas pixels.</summary>
    public Vector2 pointer;
    public bool pointerDown;
}

/// <summary>
/// Input state for the current frame. The backend (window, replay or bot) writes one <see cref="InputFrame"/>
/// per frame; game code asks by action.
/// </summary>
public static class Input
{
    private static InputFrame _now, _prev;
    // Actions a menu has taken: they stay hidden from the game until released, so a key that closed a popup
    // does not also act on what is under it. Axis blocking lasts one frame (the menu blocks again each frame).
    private static uint _taken;
    private static bool _axisTaken;

    public static InputFrame current => _now;

    public static void SetFrame(in InputFrame frame)
    {
        _prev = _now;
        _now = frame;
        _taken &= frame.held;
        _axisTaken = false;
    }

    public static void Reset() { _now = default; _prev = default; _taken = 0; _axisTaken = false; }

    /// <summary>Hides one held action from everyone else until it is released.</summary>
    public static void Take(GameAction a) => _taken |= _now.held & (1u << (int)a);

    // The window's own keys work over any menu: a screenshot of a popup must be possible.
    private static readonly uint NeverTaken = 1u << (int)GameAction.Screenshot;

    /// <summary>Hides every held action but the screenshot key (until released) and the stick (this frame): a menu has the input.</summary>
    public static void TakeAll()
    {
        _taken |= _now.held & ~NeverTaken;
        _axisTaken = true;
    }

    /// <summary>Held, taken or not: a menu's own held arrow keeps repeating after the menu took it.</summary>
    internal static bool HeldRaw(GameAction a) => (_now.held & (1u << (int)a)) != 0;

    public static bool Get(GameAction a) => (_now.held & ~_taken & (1u << (int)a)) != 0;
    public static bool GetDown(GameAction a) => Get(a) && (_prev.held & (1u << (int)a)) == 0;
    public static bool GetUp(GameAction a) => !Get(a) && (_prev.held & (1u << (int)a)) != 0;

    /// <summary>Horizontal movement from keys or the pad: −1, 0, 1 from keys, analog from a stick.</summary>
    public static float axisX
    {
        get
        {
            float k = (Get(GameAction.MoveRight) ? 1f : 0f) - (Get(GameAction.MoveLeft) ? 1f : 0f);
            return k != 0 ? k : _axisTaken ? 0f : _now.axisX;
        }
    }

    public static Vector2 pointer => _now.pointer;
    public static bool pointerHeld => _now.pointerDown;
    public static bool pointerPressed => _now.pointerDown && !_prev.pointerDown;
    public static bool pointerReleased => !_now.pointerDown && _prev.pointerDown;

    public static uint Bit(GameAction a) => 1u << (int)a;
}
