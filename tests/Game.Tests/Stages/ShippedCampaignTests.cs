/*
 * Loads the shipped stages through StageLibrary.LoadAll and checks their parsed objects as data;
 * no stage is built or simulated. Both tests work by position in that list: indexes 0 to 8 are
 * chapter 1 and 9 to 17 are chapter 2, so inserting or reordering a stage shifts what is expected
 * of its neighbours. Stages after the eighteenth are allowed and are not examined.
 */
using Knight;

namespace Game.Tests.Stages;

/// <summary>The two shipped chapters: their bosses in ninth place, chapter 2's own look, and its mix of everything.</summary>
[Collection("GlobalState")]
public class ShippedCampaignTests
{
    [Fact]
    public void Each_chapter_ends_with_its_boss_and_chapter_two_is_the_castle()
    {
        var all = StageLibrary.LoadAll();
        Assert.True(all.Count >= 18, "two chapters of nine, found " + all.Count);
        for (int i = 0; i < 18; i++)
        {
            var d = all[i].data;
            // Integer division turns the index into a chapter: 8 / 9 + 1 is 1, 9 / 9 + 1 is 2.
            int chapter = i / 9 + 1;
            Assert.Equal(chapter == 1 ? "meadow" : "castle", d.theme);
            var bosses = d.objects.Where(o => o.kind == "boss").ToList();
            if (i % 9 == 8)
            {
                Assert.Single(bosses);
                // The boss line has a property that is also called kind, separate from the
                // object's own kind; the fallback 0 matches neither chapter, so leaving it out
                // fails.
                Assert.Equal(chapter, bosses[0].Int("kind", 0));
            }
            else Assert.Empty(bosses);
        }
    }

    [Fact]
    public void Chapter_two_mixes_every_monster_door_and_trap_and_brings_devils()
    {
        // Indexes 9 to 16: the boss stage at 17 is left out, so the eight ordinary stages must
        // supply the whole mix by themselves.
        var chapter = StageLibrary.LoadAll().Skip(9).Take(8).ToList();
        var kinds = new HashSet<int>();
        var objects = new HashSet<string>();
        var openers = new HashSet<string>();
        foreach (var t in chapter)
        {
            var d = t.data;
            int devils = d.objects.Count(o => o.kind == "monster" && o.Int("devil", 0) == 1);
            Assert.True(devils >= 1, t.label + " has no devil monster");
            Assert.True(d.objects.Count(o => o.kind == "spawn") >= 1, t.label + " has no spawn point");
            var here = new HashSet<int>(d.objects.SelectMany(o => o.monsterKinds));
            Assert.True(here.Count >= 5, t.label + " mixes only " + here.Count + " monster kinds");
            kinds.UnionWith(here);
            foreach (var o in d.objects)
            {
                objects.Add(o.kind);
                if (o.kind == "door") openers.Add(o.Text("opener", ""));
            }
        }
        // One stage needs only five distinct kinds, but the union over the eight must reach the
        // full number of templates.
        Assert.Equal(MonsterTemplates.Count, kinds.Count);
        foreach (var opener in new[] { "key", "lever", "plate", "skull", "monsters", "area" }) Assert.Contains(opener, openers);
        foreach (var trap in new[] { "spike", "rock", "flame", "axe", "lightning", "bomb", "cannon", "spring", "cloud", "platform" }) Assert.Contains(trap, objects);
    }
}
