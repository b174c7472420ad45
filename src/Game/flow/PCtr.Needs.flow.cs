using Knight.Platform;

namespace Knight;

// The popup root the world builder creates (small stand-in until the popups have it).
public partial class PCtr
{
    public static PCtr Create()
    {
        var popups = new GameObject("PCtr").AddComponent<PCtr>();
        ins = popups;
        return popups;
    }
}
