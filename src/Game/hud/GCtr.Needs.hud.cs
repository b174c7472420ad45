namespace Knight;

// Stand-in for the flow's stage list (the world builder fills it from the stage files).
public partial class GCtr
{
    public static List<StageTemplate> totalStage = new();
}
