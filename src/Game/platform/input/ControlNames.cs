/*
 * Turns enum values into display text through three separate switches that keep no state, each
 * falling back to the enum's own name for a value it has no wording for. The text is one-way:
 * InputMap writes and parses the enum names themselves, so rewording here leaves input.cfg
 * readable.
 */
using Raylib_cs;

namespace Knight.Platform;

/// <summary>How the controls page names actions, keys and pad buttons for a player.</summary>
public static class ControlNames
{
    /// <summary>
    /// A newly added action shows up under its raw enum name until it gets an arm here. The "Menu"
    /// prefix keeps apart actions that share a key: by default Enter is bound to both Confirm and
    /// MenuPress.
    /// </summary>
    public static string Action(GameAction a) => a switch
    {
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Jump => "Jump",
        GameAction.Attack => "Attack",
        GameAction.Skill => "Skill shot",
        GameAction.Hand => "Hand (use, open)",
        GameAction.Potion => "Healing potion",
        GameAction.Back => "Pause / settings",
        GameAction.Confirm => "Confirm",
        GameAction.Screenshot => "Screenshot",
        GameAction.MenuUp => "Menu up",
        GameAction.MenuDown => "Menu down",
        GameAction.MenuLeft => "Menu left",
        GameAction.MenuRight => "Menu right",
        GameAction.MenuPress => "Menu: press",
        GameAction.MenuBack => "Menu: back",
        _ => a.ToString(),
    };

    /// <summary>
    /// Letters and function keys rely on the fallback, so F12 reads "F12", while KpEnter becomes
    /// "Num Enter" to tell it from the main Enter key.
    /// </summary>
    public static string Key(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.KpEnter => "Num Enter",
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Backspace => "Backspace",
        _ => k.ToString(),
    };

    /// <summary>
    /// Face buttons are identified by position and lettered from it whatever pad is connected:
    /// RightFaceDown, the default for Jump, reads "A".
    /// </summary>
    public static string Pad(GamepadButton b) => b switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Select",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.LeftThumb => "Left stick",
        GamepadButton.RightThumb => "Right stick",
        _ => b.ToString(),
    };
}
