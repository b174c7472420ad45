using Knight.Platform;

namespace Knight;

// Stage objects the knight and projectiles act on. (Small stand-ins with the stage work's names.)

public partial class ItemCtr : Component
{
    public void SetEat() { }
    public void SetNew(TypeItem item) { }
}

public partial class WallBrickCtr : Component
{
    public void Hit() { }
}

public partial class SpecialBrickCtr : Component
{
    public void Hit() { }
}

/// <summary>Gold door (doors come later): its kind and whether its switch is on.</summary>
public partial class GoldDoorCtr : Component
{
    public int tp;
    public bool switchIsOn;
}

/// <summary>The magnet's pull area on the knight (its pull comes with the pickups).</summary>
public partial class MagnetCtr : Component { }
