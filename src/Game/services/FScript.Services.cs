using Knight.Platform;

namespace Knight;

// The toolbox is also a scene component so that it can run timed routines for the services.
public partial class FScript : Component
{
    public static FScript? ins;

    protected internal override void Awake() { ins ??= this; }

    /// <summary>Starts one platform service by name (nothing without network reachability).</summary>
    public static void loadPlugin(string name) => NC.ins?.firstLoad(name);

    /// <summary>The developer button's social login.</summary>
    public static void fbLogin() => NC.ins?.callLoginFb();
}
