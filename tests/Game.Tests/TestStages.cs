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

/// <summary>A fresh headless run whose saved campaign stands at one shipped stage, so the bot's Play starts it.</summary>
public static class CampaignAt
{
    /// <summary>Every shipped stage as (index, label), for theories that play each one.</summary>
    public static TheoryData<int, string> ShippedStages()
    {
        var all = StageLibrary.LoadAll();
        var data = new TheoryData<int, string>();
        for (int i = 0; i < all.Count; i++) data.Add(i, all[i].label);
        return data;
    }

    /// <summary>Every stage before <paramref name="index"/> cleared with three stars, that one not yet played; saved
    /// in <paramref name="dir"/>, with the game clock and popup hooks of earlier runs put back.</summary>
    public static void Stage(int index, string dir) => CampaignSeed.SaveAt(index, dir);
}
