using Knight.Platform;

namespace Knight;

/// <summary>The home screen (small stand-in until the home screen exists): the flow shows and hides it.</summary>
public partial class PHome : Component
{
    public static PHome? ins;

    public static PHome Create()
    {
        var home = new GameObject("PHome").AddComponent<PHome>();
        ins = home;
        return home;
    }
}
