using Knight.Platform;

namespace Knight;

// The bot drinks a healing potion when a fight has taken more than half its health, as a player would in the
// harder chapters, instead of walking on into the next blow.
public sealed partial class Autopilot
{
    private int _potionCooldown;

    /// <summary>Share of full health under which the bot drinks.</summary>
    private const float DrinkBelow = 0.45f;

    private void DrinkWhenLow(PlayerCtr knight, ref InputFrame f)
    {
        if (_potionCooldown > 0) { _potionCooldown--; return; }
        if (knight.Health <= 0 || knight.Health >= knight.MaxHealth * DrinkBelow || DT.ITEMBLOOD <= 0) return;
        f.held |= Input.Bit(GameAction.Potion);
        _potionCooldown = 90;
    }
}
