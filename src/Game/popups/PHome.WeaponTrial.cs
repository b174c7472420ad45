namespace Knight;

public partial class PHome
{
    /// <summary>Offers the weapon trial before the next stage; true when its popup opened (it starts the stage itself). The trial arrives with the home screen's other buttons; until then it never opens.</summary>
    public static bool CheckWaponsToTry() => false;
}
