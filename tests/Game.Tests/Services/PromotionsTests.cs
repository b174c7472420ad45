/*
 * Runs Promotions.Parse on the promotions file in the content folder and on a small faulty text,
 * collecting the accepted entries in one list and the messages in another.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

public class PromotionsTests
{
    [Fact]
    public void The_shipped_promotions_all_parse()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", Promotions.FileName));
        var list = new List<Promotion>();
        var problems = new List<string>();
        Promotions.Parse(text, Promotions.FileName, list, problems.Add);
        Assert.Empty(problems);
        Assert.True(list.Count >= 3, "a few promotions to rotate through");
    }

    [Fact]
    public void Bad_lines_are_named_by_file_and_line_and_skipped()
    {
        const string text = "# comment\n\ngold | GOOD | text | GO\nfire | BAD ICON | text | GO\nkey | TOO FEW\ngem |  | text | GO\r\n";
        var list = new List<Promotion>();
        var problems = new List<string>();
        Promotions.Parse(text, "p.txt", list, problems.Add);
        Assert.Equal(new[] { "GOOD" }, list.Select(p => p.headline));
        Assert.Collection(problems,
            p => Assert.StartsWith("p.txt:4: unknown icon 'fire'", p),
            p => Assert.StartsWith("p.txt:5: needs icon | headline | text | call to action", p),
            p => Assert.StartsWith("p.txt:6: headline and call to action must not be empty", p));
    }
}
