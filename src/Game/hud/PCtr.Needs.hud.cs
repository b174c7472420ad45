using Knight.Platform;

namespace Knight;

// Stand-ins for popup-manager members the HUD and home screen read.
public partial class PCtr
{
    /// <summary>The home screen; the home screen registers itself here when it is built.</summary>
    public GameObject? popHome;
    /// <summary>Ticket price of the in-stage functions: 0 magnet, 1 skill.</summary>
    public int[] valueTicket = { 3, 6 };
}
