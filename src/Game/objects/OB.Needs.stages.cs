using Knight.Platform;

namespace Knight;

// Stand-in until the pool's template registration lands: the stage objects register their two kinds here.
public partial class OB
{
    public static void RegisterTemplate(int id, string name, int size, Func<Transform?, GameObject> build) { }
}
