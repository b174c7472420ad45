using Knight.Platform;

namespace Knight;

// A soul released by a dying monster. (Small stand-in with the stage work's name; the stages supply the real one.)
public partial class SoulCtr : Component
{
    /// <summary>Starts the soul's flight to the knight.</summary>
    public void SetCreate() { }
}
