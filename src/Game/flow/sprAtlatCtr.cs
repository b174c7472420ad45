using Knight.Platform;

namespace Knight;

/// <summary>Sets a UI image's sprite by name from the atlases.</summary>
public partial class sprAtlatCtr : Component
{
    public string spr_name = "";

    public void SetSpr(string str) { spr_name = str; }
}
