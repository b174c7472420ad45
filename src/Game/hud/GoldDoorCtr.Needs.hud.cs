using Knight.Platform;

namespace Knight;

// Stand-ins for the doors and the hidden-object lever until they arrive; the hand button already calls them.
public partial class GoldDoorCtr
{
    public void SetOpenDor(bool isOpen) { }
}

public partial class SwitchShowObCtr : Component
{
    public void SwitchSetAct() { }
}
