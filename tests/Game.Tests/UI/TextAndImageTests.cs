/*
 * Checks rich text parsing on its own, then how text and images turn into draw calls. The drawing
 * tests build elements with the kit, record a draw pass and compare positions, sizes and colours
 * worked out by hand. That arithmetic relies on the recorder's fixed-pitch font, where a character
 * is half the font size wide and a line is as tall as the font size. The last test swaps the
 * recording for a bare count so that it can measure allocations.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

public class RichTextTests
{
    private static List<TextRun> Parse(string s)
    {
        var runs = new List<TextRun>();
        RichText.Parse(s, runs);
        return runs;
    }

    [Fact]
    public void Two_colour_tags_split_the_text_into_coloured_runs()
    {
        var runs = Parse("1,250 <color=#FFCA3E>(+30)</color> and <color=#51C7C5>7</color>!");
        Assert.Equal(new[]
        {
            new TextRun("1,250 ", false, default),
            new TextRun("(+30)", true, new Color(0xFF, 0xCA, 0x3E)),
            new TextRun(" and ", false, default),
            new TextRun("7", true, new Color(0x51, 0xC7, 0xC5)),
            new TextRun("!", false, default),
        }, runs);
    }

    [Theory]
    [InlineData("<color=#ZZZZZZ>bad</color>", "<color=#ZZZZZZ>bad</color>")]  // bad colour: both tags shown as written
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#FF0000 oops", "<color=#FF0000 oops")]                 // never closed
    [InlineData("stray </color> tag", "stray </color> tag")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]                           // accepted, no bold font
    [InlineData("<unknown>x", "<unknown>x")]
    public void Malformed_or_unsupported_tags_never_lose_text(string source, string shown)
    {
        var runs = Parse(source);
        // Runs are joined before comparing, so a case may be split into several runs as long as no
        // shown character is lost.
        Assert.Equal(shown, string.Concat(runs.Select(r => r.text)));
        Assert.All(runs, r => Assert.False(r.hasColor));
    }

    /// <summary>
    /// Closing the inner colour returns to the outer one, not to no colour, and the outer tag that
    /// is never closed holds to the end of the string.
    /// </summary>
    [Fact]
    public void Unclosed_nested_and_named_colours()
    {
        var runs = Parse("<color=#D22227>GAME <color=yellow>OVER</color>!");
        Assert.Equal(new[]
        {
            new TextRun("GAME ", true, new Color(0xD2, 0x22, 0x27)),
            new TextRun("OVER", true, new Color(255, 255, 0)),
            new TextRun("!", true, new Color(0xD2, 0x22, 0x27)),
        }, runs);
    }
}

[Collection("GlobalState")]
public class TextAndImageDrawTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Setting_the_same_string_does_not_parse_again()
    {
        var tx = _kit.Rect("txGold", new Vector2(200, 100), new Vector2(300, 40)).Add<UIText>();
        tx.text = "12 <color=#FFCA3E>(+3)</color>";
        // Taken after the first assignment, so the checks count only later parses and do not
        // depend on how many setup needed.
        int n = tx.parseCount;
        tx.text = "12 <color=#FFCA3E>(+3)</color>";
        tx.text = new string("12 <color=#FFCA3E>(+3)</color>".ToCharArray()); // equal content, other instance
        Assert.Equal(n, tx.parseCount);
        tx.text = "13";
        Assert.Equal(n + 1, tx.parseCount);
    }

    /// <summary>
    /// Tags take no width: the four visible characters measure 40 px, so the line starts at 640 -
    /// 20 = 620 and the second run follows 20 px later at 640.
    /// </summary>
    [Fact]
    public void Runs_draw_side_by_side_in_their_colours_centred_in_the_rect()
    {
        var tx = _kit.Rect("tx", new Vector2(640, 100), new Vector2(400, 40)).Add<UIText>();
        tx.fontSize = 20f; // 10 px a character with the test font
        tx.color = Color.White;
        tx.text = "ab<color=#02BFE2>cd</color>";

        var texts = _kit.Draw().Of("text").ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(("ab", 620f, Color.White), (texts[0].text, texts[0].a.X, texts[0].color));
        Assert.Equal(("cd", 640f, new Color(0x02, 0xBF, 0xE2)), (texts[1].text, texts[1].a.X, texts[1].color));
        Assert.Equal(90f, texts[0].a.Y); // 20 px line centred on y = 100

        tx.alignment = TextAlign.Right;
        // The rect spans x 440..840, so the last run, 20 px wide, has to start at 820.
        Assert.Equal(840f, _kit.Draw().Of("text").Last().a.X + 20f); // flush with the right edge
    }

    /// <summary>
    /// The 3 px spacing exposes layout that adds up single characters. MeasureText counts gaps only
    /// inside one string, so "12,345" measures 6 * 10 + 5 * 3 = 75 px whole but 60 px as six
    /// separate pieces. Both ways of setting the text must start at the same point.
    /// </summary>
    [Fact]
    public void A_line_shown_from_characters_lays_out_and_reads_as_the_same_text()
    {
        var tx = _kit.Rect("tx", new Vector2(640, 100), new Vector2(400, 40)).Add<UIText>();
        tx.fontSize = 20f;
        tx.text = "12,345";
        var whole = _kit.Draw(spacing: 3f).Of("text").Single();

        tx.SetChars("12,345");
        Assert.Equal("12,345", tx.text);
        var chars = _kit.Draw(spacing: 3f).Of("text").ToList();
        Assert.Equal("12,345", string.Concat(chars.Select(c => c.text)));
        // The first character starts where the whole string did and each next one a character and a gap on.
        Assert.Equal(whole.a, chars[0].a);
        for (int i = 1; i < chars.Count; i++) Assert.Equal(13f, chars[i].a.X - chars[i - 1].a.X, 3);

        tx.SetChars("9.99k");
        Assert.Equal("9.99k", tx.text);
        tx.text = "12,345"; // back to a string: shown as one again, even though it was the last string set
        Assert.Equal(whole, _kit.Draw(spacing: 3f).Of("text").Single());
    }

    [Fact]
    public void Wrapping_breaks_lines_at_spaces_to_fit_the_width()
    {
        var tx = _kit.Rect("tx", new Vector2(640, 300), new Vector2(100, 200)).Add<UIText>();
        tx.fontSize = 20f;
        tx.wrap = true;
        tx.alignment = TextAlign.Left;
        tx.text = "aaaa bbbb cc";
        var lines = _kit.Draw().Of("text").Select(t => (t.text, t.a)).ToList();
        // At 10 px a character "aaaa bbbb" takes 90 of the 100 px, while adding " cc" would need
        // 120, so the break falls at the second space.
        Assert.Equal(2, lines.Count);
        Assert.Equal("aaaa bbbb", lines[0].text);
        Assert.Equal("cc", lines[1].text);
        Assert.Equal(23f, lines[1].a.Y - lines[0].a.Y, 3);

        tx.alignment = TextAlign.Right; // the first line ends flush with the right edge, no trailing space
        // The right edge is 640 + 50 = 690. If the space at the break were still measured, the
        // line would be 100 px wide and start at 590 instead of 600.
        Assert.Equal(690f, _kit.Draw().Of("text").First().a.X + 90f);
    }

    [Fact]
    public void Fill_amount_clamps_and_crops_bars_and_sweeps_gauges_from_twelve_o_clock()
    {
        var bar = _kit.Rect("healthValue", new Vector2(300, 100), new Vector2(200, 20)).Add<UIImage>();
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1.7f;
        Assert.Equal(1f, bar.fillAmount);
        bar.fillAmount = 0.25f;

        var gauge = _kit.Rect("starValue", new Vector2(600, 300), new Vector2(80, 80)).Add<UIImage>();
        gauge.fillMethod = FillMethod.Radial360;
        gauge.radialInnerRatio = 0.5f;
        gauge.fillAmount = 0.5f;

        var g = _kit.Draw();
        var rect = g.Of("rect").Single();
        // The bar's left edge stays at 300 - 100 = 200 and only its width shrinks, to a quarter of
        // 200.
        Assert.Equal((new Vector2(200, 90), new Vector2(50, 20)), (rect.a, rect.b));
        var ring = g.Of("ring").Single();
        Assert.Equal(new Vector2(600, 300), ring.a);
        Assert.Equal(new Vector2(20, 40), ring.b);
        // Angles are in degrees with -90 pointing up, so half a turn runs from -90 to -90 + 180 =
        // 90. The radii above come from the 80 px box: 40 outside, and half of that inside.
        Assert.Equal((-90f, 90f), (ring.f1, ring.f2));

        bar.fillAmount = -3f;
        Assert.Equal(0f, bar.fillAmount);
        // An empty bar issues no draw call at all, not a rectangle of zero width.
        Assert.Empty(_kit.Draw().Of("rect"));
    }

    [Fact]
    public void Panels_draw_rounded_with_their_outline_and_fade_as_one_colour()
    {
        var panel = _kit.Rect("box", new Vector2(640, 360), new Vector2(400, 300)).Add<UIImage>()
            .AsPanel(new Color(250, 240, 210), new Color(40, 30, 30), radius: 20f, width: 5f);
        var g = _kit.Draw();
        var fill = g.Of("rrect").Single();
        var outline = g.Of("outline").Single();
        Assert.Equal((new Vector2(440, 210), new Vector2(400, 300), 20f), (fill.a, fill.b, fill.f1));
        Assert.Equal(5f, outline.f2);

        // SetUpdate(true) lets the tween run on unscaled time, so it still advances with timeScale
        // at 0. Fifteen idle frames cover half of the 0.5 s fade, and the next fifteen finish it.
        panel.DOFade(0f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        _kit.Idle(15);
        Assert.Equal(0.5f, panel.alpha, 1);
        // Half of 255 is about 128. The range leaves room for rounding and a frame's difference
        // while still proving that the outline fades with the panel.
        Assert.InRange((int)_kit.Draw().Of("outline").Single().color.a, 100, 155);
        _kit.Idle(15);
        Assert.Empty(_kit.Draw().calls);
    }

    [Fact]
    public void Drawing_and_routing_a_busy_screen_allocates_nothing_once_warm()
    {
        var panel = _kit.Rect("popup", new Vector2(640, 360), new Vector2(600, 400));
        panel.Add<UIGroup>().alpha = 0.9f;
        panel.Add<UIImage>().AsPanel(Color.White, Color.Black);
        for (int i = 0; i < 10; i++)
        {
            var bt = _kit.Button("bt" + i, new Vector2(60 + i * 55, 300), new Vector2(50, 50), panel);
            bt.onClick.AddListener(() => { });
            var tx = UIRect.Create("label", bt.transform).Stretch().Add<UIText>();
            tx.text = "<color=#FFCD00>" + i + "</color> gold";
        }
        var bar = _kit.Rect("bar", new Vector2(300, 50), new Vector2(200, 20), panel).Add<UIImage>();
        bar.fillMethod = FillMethod.Horizontal;
        var stick = _kit.Rect("stick", new Vector2(150, 600), new Vector2(200, 200)).Add<UIJoystick>();
        int clicks = 0;
        _kit.scene.roots[0].transform.Find("popup")!.Find("bt3")!.gameObject.GetComponent<UIButton>()!.onClick.AddListener(() => clicks++);
        // With recording off the call list does not grow, so the recorder adds no allocations of
        // its own to the measurement.
        var g = new RecordingDraw { record = false };

        // Works in cycles of 20 frames: ten with the pointer on the stick, then ten on bt3, whose
        // centre is at 340 + 225 = 565, 160 + 300 = 460. Each fifth frame releases the pointer,
        // which makes two taps a cycle. It draws into the shared g because _kit.Draw() would
        // create a new recorder each time.
        void Frame(int i)
        {
            // Drag the stick, then tap along the row of buttons (the panel's top-left is at (340, 160)), then draw.
            var p = i % 20 < 10 ? new Vector2(150 + i % 10 * 10, 600) : new Vector2(400 + 165, 460);
            _kit.Frame(p, i % 5 != 4);
            // The changing fill makes each frame's drawing differ from the last, so the test does
            // not just measure an unchanging screen.
            bar.fillAmount = i % 100 / 100f;
            _kit.scene.Renderers.Sort();
            _kit.scene.Renderers.DrawSpace(DrawSpace.Canvas, g);
        }

        // The warm-up lets lists and caches reach their working size before the first reading.
        // Only Frame may run between the two readings, since the counter includes whatever this
        // thread allocates.
        for (int i = 0; i < 60; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 160; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These two checks keep the zero honest: something was drawn, and the taps reached the
        // button. The 160 frames hold 8 cycles, so about 16 clicks are expected.
        Assert.True(g.count > 0);
        Assert.True(clicks >= 10, "the taps should have clicked bt3, got " + clicks);
        Assert.NotNull(stick);
    }
}
