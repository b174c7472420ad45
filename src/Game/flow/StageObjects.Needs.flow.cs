namespace Knight;

/// <summary>Pool templates of the stage objects (small stand-in until the stages have them).</summary>
public static partial class StageObjects
{
    public static void RegisterPoolTemplates() { }
}
