namespace Knight;

/// <summary>Gold door (doors come later): its kind and whether its switch is on.</summary>
public partial class GoldDoorCtr : Knight.Platform.Component
{
    public int tp;
    public bool switchIsOn;
}
