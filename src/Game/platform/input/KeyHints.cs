using Raylib_cs;

namespace Knight.Platform;

/// <summary>
/// Short labels of the key and pad button bound to each action, for the hints the HUD draws beside its icons,
/// and which kind of device the player touched last, so the hint shows the one in their hands.
/// </summary>
public static class KeyHints
{
    private static readonly string[] _keys = new string[(int)GameAction.Count];
    private static readonly string[] _pads = new string[(int)GameAction.Count];

    /// <summary>True once a pad button was pressed after the last key press.</summary>
    public static bool padInUse;

    static KeyHints() => Configure(new InputMap());

    /// <summary>Takes the labels from <paramref name="map"/>: the first key and the first button of each action.</summary>
    public static void Configure(InputMap map)
    {
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            var keys = map.KeysFor((GameAction)i);
            var pads = map.ButtonsFor((GameAction)i);
            _keys[i] = keys.Count > 0 ? KeyLabel(keys[0]) : "";
            _pads[i] = pads.Count > 0 ? PadLabel(pads[0]) : "";
        }
    }

    /// <summary>The label for <paramref name="a"/> on the device in use ("E", "Q", "B", "LB"); empty when unbound.</summary>
    public static string For(GameAction a)
    {
        string pad = _pads[(int)a], key = _keys[(int)a];
        return padInUse && pad.Length > 0 ? pad : key;
    }

    public static string KeyLabel(KeyboardKey k)
    {
        int v = (int)k;
        if (v >= (int)KeyboardKey.A && v <= (int)KeyboardKey.Z) return ((char)v).ToString();
        if (v >= (int)KeyboardKey.Zero && v <= (int)KeyboardKey.Nine) return ((char)v).ToString();
        return k switch
        {
            KeyboardKey.Space => "Space",
            KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
            KeyboardKey.Escape => "Esc",
            KeyboardKey.Left => "Left",
            KeyboardKey.Right => "Right",
            KeyboardKey.Up => "Up",
            KeyboardKey.Down => "Down",
            KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
            KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
            KeyboardKey.Tab => "Tab",
            _ => k.ToString(),
        };
    }

    // Named by position, as the common pads print them.
    public static string PadLabel(GamepadButton b) => b switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.MiddleLeft => "Select",
        GamepadButton.LeftFaceUp => "D-Up",
        GamepadButton.LeftFaceDown => "D-Down",
        GamepadButton.LeftFaceLeft => "D-Left",
        GamepadButton.LeftFaceRight => "D-Right",
        _ => b.ToString(),
    };
}
