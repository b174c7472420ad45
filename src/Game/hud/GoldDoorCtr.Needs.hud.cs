using Knight.Platform;

namespace Knight;

// Stand-ins for the doors and the hidden-object lever until they arrive; the hand button already calls them.
public partial class GoldDoorCtr : Component
{
    /// <summary>0 key, 1 lever, 2 plate, 3 skull, 4 monsters, 5 area, 6 advert.</summary>
    public int tp;
    public bool switchIsOn;
    public void SetOpenDor(bool isOpen) { }
}

public partial class SwitchShowObCtr : Component
{
    public void SwitchSetAct() { }
}
