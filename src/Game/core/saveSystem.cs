namespace Knight;

/// <summary>Reads and writes the two save files. (Placeholder until the save file code lands.)</summary>
public static partial class saveSystem
{
    public static void SaveData() { }
    public static void LoadData() { }
    public static void SaveSetting() { }
    public static void LoadSetting() { }
}
