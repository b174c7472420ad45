using Knight.Platform;

namespace Knight;

// The holder is also a scene component: creating its object loads the game record, then the settings record.
public partial class DT : Component
{
    protected internal override void Awake()
    {
        saveSystem.LoadData();
        saveSystem.LoadSetting();
    }
}
