/*
 * Pins down the hex text Color.FromHex takes: six or eight digits, an optional leading #, and
 * alpha 255 when left out.
 */
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Tests.Mathematics;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8800", 255, 136, 0, 255)]
    [InlineData("ff880080", 255, 136, 0, 128)]
    public void HexTextGivesItsChannels(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal((r, g, b, a), Color.FromHex(hex).ToBytes());

    /// <summary>
    /// Spaces and signs count as bad digits, even where a lenient number parser would accept them.
    /// </summary>
    [Theory]
    [InlineData("#FF88")]
    [InlineData("#GG8800")]
    [InlineData("# FF880")]
    [InlineData("#FF880 ")]
    [InlineData("#-FF880")]
    public void MalformedHexTextIsRefused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
