using Knight.Platform;

namespace Knight;

// Template registration. (Stand-in until the flow work provides the pool.)
public partial class OB
{
    public static void RegisterTemplate(int id, string name, int size, Func<Transform?, GameObject> build) { }
}
