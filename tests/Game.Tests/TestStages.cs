using Knight;

namespace Game.Tests;

/// <summary>Small stage templates for tests that need a stage list but not a real stage.</summary>
public static class TestStages
{
    public static StageTemplate Blank(string name) =>
        StageLibrary.FromText(name + ".stage",
            "stage name=\"" + name + "\" theme=meadow width=20 height=6\nstart x=2 y=2\nend x=16 y=2\ngrid x=0\n.\n.\n.\n.\n####################\n####################\nend\n",
            name);
}
