using System.Globalization;
using Knight;

namespace Game.Tests.Hud;

/// <summary>The cached number texts: every value gets its own digits, past the prepared tables too.</summary>
public class NumberTextTests
{
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(4095, "4095", "4,095")]
    [InlineData(4096, "4096", "4,096")]
    [InlineData(9999, "9999", "9,999")]
    [InlineData(12345, "12345", "12.35k")]
    [InlineData(250000, "250000", "250k")]
    [InlineData(2147483647, "2147483647", "2147.5M")]
    [InlineData(-7, "-7", "-7")]
    public void Totals_show_their_own_digits(int n, string plain, string formatted)
    {
        Assert.Equal(plain, NumberText.Plain(n));
        Assert.Equal(formatted, NumberText.Formatted(n));
        Assert.Same(NumberText.Plain(n), NumberText.Plain(n));
    }

    [Fact]
    public void A_long_climb_of_big_totals_never_answers_with_another_numbers_text()
    {
        // Many values share places in the bounded table; each must still read as itself, asked in any order.
        for (int round = 0; round < 2; round++)
            for (int n = 4096; n < 4096 + 5000; n += round == 0 ? 1 : 7)
            {
                Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberText.Plain(n));
                Assert.Equal(FScript.FormatNumber(n), NumberText.Formatted(n));
            }
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(4096L)]
    [InlineData(9999L)]
    [InlineData(10_000L)]
    [InlineData(99_995L)]
    [InlineData(99_999L)]
    [InlineData(100_000L)]
    [InlineData(999_950L)]
    [InlineData(1_000_000L)]
    [InlineData(99_999_999L)]
    [InlineData(100_000_000L)]
    [InlineData(2_147_483_647L)]
    [InlineData(-42L)]
    public void Counter_characters_match_the_counter_text(long n)
    {
        Span<char> b = stackalloc char[32];
        Assert.Equal(FScript.FormatNumber(n), new string(b[..NumberText.FormatInto(n, b)]));
    }

    [Fact]
    public void A_counter_past_the_tables_shows_its_own_digits_on_its_label()
    {
        var label = new Knight.Platform.UIText();
        for (int n = 4090; n < 4096 + 300; n += 3)
        {
            NumberText.ShowFormatted(label, n);
            Assert.Equal(FScript.FormatNumber(n), label.text);
        }
        NumberText.ShowFormatted(label, 123_456);
        Assert.Equal("123.5k", label.text);
        NumberText.ShowFormatted(label, 7);
        Assert.Equal("7", label.text);
    }

    [Fact]
    public void Labels_read_the_same_inside_and_past_their_prepared_range()
    {
        var hits = new NumberLabelCache("", " Hit!", prepared: 10);
        Assert.Equal("3 Hit!", hits.Get(3));
        Assert.Equal("9 Hit!", hits.Get(9));
        Assert.Equal("10 Hit!", hits.Get(10));
        Assert.Equal("123456 Hit!", hits.Get(123456));
        Assert.Equal("-2 Hit!", hits.Get(-2));
        Assert.Same(hits.Get(5), hits.Get(5));
        Assert.Equal("lv.7", new NumberLabelCache("lv.").Get(7));
    }

    [Fact]
    public void A_new_maximum_rebuilds_every_fraction()
    {
        var cache = new FractionTextCache();
        Assert.Equal("3/5", cache.Get(3, 5));
        Assert.Equal("5/5", cache.Get(5, 5));
        Assert.Equal("3/7", cache.Get(3, 7));
        Assert.Equal("0/7", cache.Get(0, 7));
        Assert.Equal("8/7", cache.Get(8, 7));
        Assert.Equal("3/5", cache.Get(3, 5));
    }

    [Fact]
    public void Floating_numbers_are_ready_after_a_stage_start_and_read_right()
    {
        NumberText.PrepareCounters();
        Assert.Equal("-1999", NumberTexts.Minus(1999));
        Assert.Equal("+0", NumberTexts.Plus(0));
        Assert.Equal("+2000", NumberTexts.Plus(2000));
        Assert.Same(NumberTexts.Minus(42), NumberTexts.Minus(42));
    }
}

/// <summary>A counter label with its drop shadow (it makes a scene, so it runs alone).</summary>
[Collection("GlobalState")]
public class ShadowedCounterTests
{
    [Fact]
    public void A_shadowed_counter_and_its_shadow_say_the_same_in_and_past_the_tables()
    {
        var scene = new Knight.Platform.Scene();
        var root = new Knight.Platform.GameObject("hud", null, scene).transform;
        var label = HudWidgets.Label(root, "value", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 30f), 26f, GameColors.White);
        var shadow = label.transform.parent!.GetChild(0).gameObject.GetComponent<Knight.Platform.UIText>()!;
        Assert.NotSame(label, shadow);
        foreach (var (n, formatted) in new[] { (7, true), (123_456, true), (4095, true), (5000, false), (12, false), (70_000, false), (70_001, false) })
        {
            if (formatted) NumberText.ShowFormatted(label, n); else NumberText.ShowPlain(label, n);
            scene.Frame();
            string want = formatted ? FScript.FormatNumber(n) : n.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(want, label.text);
            Assert.Equal(want, shadow.text);
        }
    }
}
