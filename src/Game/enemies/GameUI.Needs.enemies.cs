using Knight.Platform;

namespace Knight;

// HUD members the enemies read. (Stand-in until the HUD work has them.)
public partial class GameUI
{
    /// <summary>The small health bar's sprites by band: healthy, hurt, nearly dead.</summary>
    public Sprite[] sprHeathMonster = Array.Empty<Sprite>();
}
