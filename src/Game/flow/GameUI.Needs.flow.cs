using Knight.Platform;

namespace Knight;

// Members of the HUD that the stage flow and the floating texts use (small stand-ins until the HUD has them).
public partial class GameUI
{
    /// <summary>The control buttons panel.</summary>
    public GameObject? boxButton;
    /// <summary>The held key or skull icon.</summary>
    public GameObject? iconKey;
    /// <summary>The knight's portrait (with its atlas-sprite setter).</summary>
    public GameObject? iconKnight;
    /// <summary>The knight's level label.</summary>
    public UIText? txLv;
    /// <summary>Item icons: 0 health, 1 gold, 2 gem, ..., 5 soul.</summary>
    public Sprite?[]? sprGoldAndMore;

    /// <summary>Creates the HUD with its world containers for spawned objects and the running stage.</summary>
    public static GameUI Create()
    {
        var go = new GameObject("GameUI");
        var hud = go.AddComponent<GameUI>();
        ins = hud;
        hud.box = new GameObject("box").transform;
        hud.boxStage = new GameObject("boxStage").transform;
        return hud;
    }
}
