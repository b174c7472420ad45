using Knight.Platform;

namespace Knight;

// Flash waits the knight's hurt reaction uses. (Stand-ins until the flow work adds them.)
public partial class GCtr
{
    /// <summary>One step of the hurt flash, real time.</summary>
    public static readonly WaitForSecondsRealtime TimeSplash = new(0.1f);
    /// <summary>One step of a sprite flash, real time.</summary>
    public static readonly WaitForSecondsRealtime TimeSplash2 = new(0.1f);
}
