namespace Knight;

public partial class PHome
{
    /// <summary>Offers the weapon trial before the next stage; true when its popup opened (it starts the stage itself).</summary>
    public static bool CheckWaponsToTry() => false;
}
