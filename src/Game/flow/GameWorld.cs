namespace Knight;

/// <summary>Builds the game's world after boot: HUD, knight, pool, popups, home screen. (Stand-in: the flow work fills this in.)</summary>
public static partial class GameWorld
{
    public static void Build(GameApp app) { }
}
