using Knight.Platform;

namespace Knight;

// The bot's hand on the menus: whenever a popup or the home screen has the keys, it sometimes presses one
// of that menu's buttons with the pointer and sometimes a menu key, so every popup's paths get walked.
public sealed partial class SoakRunner
{
    private static readonly GameAction[] MenuKeys =
    {
        GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight,
        GameAction.MenuPress, GameAction.MenuPress, GameAction.MenuBack,
    };

    private int _menuWait;
    public long menuKeys, menuClicks;

    private bool WorkMenu(out InputFrame f)
    {
        f = default;
        var focus = _app.ui.focus;
        if (focus.scope == null || _clickPhase > 0) return false;
        // On the home screen the developer bot may take its turn (it presses Play); a popup over a stage
        // holds the game, so only the menu moves there and the frames in between are left empty.
        bool holdsGame = focus.scope is not PHome;
        if (!holdsGame && _piloting) return false;
        if (--_menuWait > 0) return holdsGame;
        _menuWait = 6 + (int)(Next() % 24);
        var buttons = focus.buttons;
        if (buttons.Count > 0 && Chance(40))
        {
            _clickAt = buttons[(int)(Next() % (uint)buttons.Count)].rect.canvasRect.center;
            _clickPhase = 2;
            f.pointer = _clickAt;
            menuClicks++;
            return true;
        }
        f.held = Input.Bit(MenuKeys[Next() % (uint)MenuKeys.Length]);
        menuKeys++;
        return true;
    }
}
