using Knight;

namespace Game.Tests.Helpers;

public class FormatNumberTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(1000, "1,000")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10k")]
    [InlineData(10005, "10.01k")]      // half rounds up, not to even
    [InlineData(12345, "12.35k")]      // 12.345 is stored just below .345 in binary; the text still rounds up
    [InlineData(99999, "100k")]
    [InlineData(100000, "100k")]
    [InlineData(100050, "100.1k")]
    [InlineData(123456, "123.5k")]
    [InlineData(999999, "1000k")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1005000, "1.01M")]
    [InlineData(99999999, "100M")]
    [InlineData(100000000, "100M")]
    [InlineData(123456789, "123.5M")]
    [InlineData(9876543210, "9876.5M")]
    [InlineData(-5, "-5")]
    [InlineData(-12345, "-12,345")]    // below every threshold: grouped, never shortened
    public void Shortens_counts_at_each_threshold(long num, string expected)
    {
        Assert.Equal(expected, FScript.FormatNumber(num));
    }
}
