using Knight.Platform;

namespace Knight;

/// <summary>A stage as loaded from its file, ready to be built into the scene. (Stand-in: the stage work fills this in.)</summary>
public partial class StageTemplate
{
    public string name = "";
    /// <summary>Builds the stage under <paramref name="parent"/>; the root carries <see cref="GameStageCtr"/>.</summary>
    public GameObject Instantiate(Transform? parent)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<GameStageCtr>();
        return root;
    }
}

/// <summary>All stage files, in global stage order. (Stand-in: the stage work fills this in.)</summary>
public static partial class StageLibrary
{
    public static List<StageTemplate> LoadAll() => new();
}
