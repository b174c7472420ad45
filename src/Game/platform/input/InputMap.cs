using System.Text;
using Raylib_cs;

namespace Knight.Platform;

/// <summary>
/// Keys and gamepad buttons for each <see cref="GameAction"/>. A default map ships with the game; the player's
/// map lives in "input.cfg" in the data folder, one line per action:
///   Jump = key:Space key:W key:Up pad:RightFaceDown
/// Unknown names are reported with the line number and skipped; missing actions keep their defaults.
/// Held keys are read as levels, so keyboard auto-repeat never produces a second jump.
/// </summary>
public sealed class InputMap
{
    public const string FileName = "input.cfg";

    /// <summary>The map in use (the defaults until the player's file is read); the settings list it.</summary>
    public static InputMap current = new();

    private readonly List<KeyboardKey>[] _keys = new List<KeyboardKey>[(int)GameAction.Count];
    private readonly List<GamepadButton>[] _pads = new List<GamepadButton>[(int)GameAction.Count];

    public InputMap()
    {
        for (int i = 0; i < _keys.Length; i++) { _keys[i] = new(); _pads[i] = new(); }
        SetDefaults();
    }

    private void SetDefaults()
    {
        foreach (var l in _keys) l.Clear();
        foreach (var l in _pads) l.Clear();
        Bind(GameAction.MoveLeft, new[] { KeyboardKey.Left, KeyboardKey.A }, new[] { GamepadButton.LeftFaceLeft });
        Bind(GameAction.MoveRight, new[] { KeyboardKey.Right, KeyboardKey.D }, new[] { GamepadButton.LeftFaceRight });
        Bind(GameAction.Jump, new[] { KeyboardKey.Space, KeyboardKey.W, KeyboardKey.Up }, new[] { GamepadButton.RightFaceDown });
        Bind(GameAction.Attack, new[] { KeyboardKey.J, KeyboardKey.X }, new[] { GamepadButton.RightFaceLeft });
        Bind(GameAction.Skill, new[] { KeyboardKey.K, KeyboardKey.C }, new[] { GamepadButton.RightFaceUp });
        Bind(GameAction.Hand, new[] { KeyboardKey.E, KeyboardKey.L }, new[] { GamepadButton.RightFaceRight });
        Bind(GameAction.Potion, new[] { KeyboardKey.Q, KeyboardKey.H }, new[] { GamepadButton.LeftTrigger1 });
        Bind(GameAction.Back, new[] { KeyboardKey.Escape, KeyboardKey.P }, new[] { GamepadButton.MiddleRight });
        Bind(GameAction.Confirm, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }, new[] { GamepadButton.MiddleLeft });
        Bind(GameAction.Screenshot, new[] { KeyboardKey.F12 }, Array.Empty<GamepadButton>());
        Bind(GameAction.MenuUp, new[] { KeyboardKey.Up, KeyboardKey.W }, new[] { GamepadButton.LeftFaceUp });
        Bind(GameAction.MenuDown, new[] { KeyboardKey.Down, KeyboardKey.S }, new[] { GamepadButton.LeftFaceDown });
        Bind(GameAction.MenuLeft, new[] { KeyboardKey.Left, KeyboardKey.A }, new[] { GamepadButton.LeftFaceLeft });
        Bind(GameAction.MenuRight, new[] { KeyboardKey.Right, KeyboardKey.D }, new[] { GamepadButton.LeftFaceRight });
        Bind(GameAction.MenuPress, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space }, new[] { GamepadButton.RightFaceDown });
        Bind(GameAction.MenuBack, new[] { KeyboardKey.Escape, KeyboardKey.Backspace }, new[] { GamepadButton.RightFaceRight, GamepadButton.MiddleRight });
    }

    private void Bind(GameAction a, KeyboardKey[] keys, GamepadButton[] pads)
    {
        _keys[(int)a].AddRange(keys);
        _pads[(int)a].AddRange(pads);
    }

    public IReadOnlyList<KeyboardKey> KeysFor(GameAction a) => _keys[(int)a];
    public IReadOnlyList<GamepadButton> ButtonsFor(GameAction a) => _pads[(int)a];

    /// <summary>Reads the map from text; returns the problems found (each "file:line: message").</summary>
    public List<string> Parse(string text, string fileName)
    {
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq < 0) { problems.Add(fileName + ":" + (n + 1) + ": expected 'Action = key:Name ...'"); continue; }
            var actionName = line[..eq].Trim();
            if (!TryName(actionName, out GameAction action) || action == GameAction.Count)
            {
                problems.Add(fileName + ":" + (n + 1) + ": unknown action '" + actionName + "'");
                continue;
            }
            var keys = new List<KeyboardKey>();
            var pads = new List<GamepadButton>();
            foreach (var tok in line[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (tok.StartsWith("key:") && TryName(tok[4..], out KeyboardKey k) && k != KeyboardKey.Null) keys.Add(k);
                else if (tok.StartsWith("pad:") && TryName(tok[4..], out GamepadButton b) && b != GamepadButton.Unknown) pads.Add(b);
                else problems.Add(fileName + ":" + (n + 1) + ": unknown key or button '" + tok + "'");
            }
            if (keys.Count + pads.Count == 0) continue; // a line of only bad names keeps the default
            _keys[(int)action].Clear(); _keys[(int)action].AddRange(keys);
            _pads[(int)action].Clear(); _pads[(int)action].AddRange(pads);
        }
        return problems;
    }

    // Names only: the enum parser also takes numbers ("99", "-1", "3,5") and returns values no table has a slot for.
    private static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0 || !char.IsAsciiLetter(text[0])) return false;
        foreach (char c in text) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    public string Format()
    {
        var sb = new StringBuilder("# Controls: one line per action; key:<name> for keys, pad:<name> for gamepad buttons.\n");
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            sb.Append((GameAction)i).Append(" =");
            foreach (var k in _keys[i]) sb.Append(" key:").Append(k);
            foreach (var p in _pads[i]) sb.Append(" pad:").Append(p);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Loads the player's map from the data folder, writing the default map there when it is missing.</summary>
    public static InputMap LoadOrCreate(string folder)
    {
        var map = current = new InputMap();
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                if (Storage.TryReadText(path, Storage.MaxConfigBytes, "input.cfg", out string text, out string reason))
                    foreach (var p in map.Parse(text, path)) Log.Warn(p);
                else
                    Log.Warn(reason + "; using the default controls");
            }
            else
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, map.Format());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn(path + ": " + e.Message + "; using the default controls");
        }
        return map;
    }

    /// <summary>Current keyboard and first-gamepad state as an input frame (pointer filled by the backend).</summary>
    public InputFrame Read()
    {
        var f = new InputFrame();
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            bool down = false;
            var ks = _keys[i];
            for (int k = 0; k < ks.Count && !down; k++) down = Raylib.IsKeyDown(ks[k]);
            if (pad)
            {
                var ps = _pads[i];
                for (int k = 0; k < ps.Count && !down; k++) down = Raylib.IsGamepadButtonDown(0, ps[k]);
            }
            if (down) f.held |= 1u << i;
        }
        if (pad)
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            f.axisX = MathF.Abs(x) < 0.2f ? 0f : Math.Clamp(x, -1f, 1f);
            // A firm push of the stick moves a menu's focus like the d-pad.
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (x < -0.6f) f.held |= Input.Bit(GameAction.MenuLeft);
            if (x > 0.6f) f.held |= Input.Bit(GameAction.MenuRight);
            if (y < -0.6f) f.held |= Input.Bit(GameAction.MenuUp);
            if (y > 0.6f) f.held |= Input.Bit(GameAction.MenuDown);
        }
        return f;
    }
}
