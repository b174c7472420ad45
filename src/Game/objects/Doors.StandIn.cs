using Knight.Platform;

namespace Knight;

// Gold doors and the hidden-object lever arrive with the doors; the knight's contacts and the hand button
// already call them through these stand-ins.
public partial class GoldDoorCtr : Component
{
    /// <summary>Door kind 0..6: key, lever, pressure plate, skull, monsters, area, advert.</summary>
    public int tp;
    public bool switchIsOn;

    public void SetOpenDor(bool isOpen) { }
}

public partial class SwitchShowObCtr : Component
{
    public void SwitchSetAct() { }
}
