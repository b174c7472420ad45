namespace Knight;

// The stage's tallies that the results popup banks.
public partial class GameUI
{
    public static int _GoldInStage;
    public static int _GemInStage;
    public static int _soulInStage;
    public static int _starInStage;
}
