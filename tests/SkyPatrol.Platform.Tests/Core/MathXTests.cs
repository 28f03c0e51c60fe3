/*
 * Compares MathX.Wrap360 bit for bit with a plain remainder version, at chosen edges and over many
 * random angles; comparing bits tells 0 from -0 and lets NaN match NaN, which == would not.
 */
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Tests.Core;

public sealed class MathXTests
{
    /// <summary>The wrap as the remainder defines it, without the shortcuts for angles just past either end.</summary>
    private static float PlainWrap(float degrees)
    {
        // The remainder keeps the sign of the angle: -90 stays -90 and becomes 270 below.
        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        // A tiny negative such as -0.00001 plus 360 rounds to 360 itself, so it is turned into 0
        // to stay below the upper end.
        return a >= 360f ? 0f : a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(359.99997f)]
    [InlineData(360f)]
    [InlineData(719.99994f)]
    [InlineData(720f)]
    [InlineData(-0.00001f)]
    [InlineData(-359.99997f)]
    [InlineData(-360f)]
    [InlineData(-720f)]
    [InlineData(1e9f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void WrapGivesTheRemainderBitForBitAtTheEdges(float degrees) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(PlainWrap(degrees)), BitConverter.SingleToInt32Bits(MathX.Wrap360(degrees)));

    [Fact]
    public void WrapGivesTheRemainderBitForBitAcrossManyTurns()
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(PlainWrap(-0f)), BitConverter.SingleToInt32Bits(MathX.Wrap360(-0f)));
        var random = new Random(3);
        for (var i = 0; i < 100_000; i++)
        {
            // Even rounds span -750 to 750, several turns; odd ones stay within 20 of zero, where
            // the sign changes often.
            var degrees = (float)((random.NextDouble() - 0.5) * (i % 2 == 0 ? 1500.0 : 40.0));
            var wrapped = MathX.Wrap360(degrees);
            Assert.True(BitConverter.SingleToInt32Bits(PlainWrap(degrees)) == BitConverter.SingleToInt32Bits(wrapped), $"{degrees:R} wraps to {wrapped:R}, the remainder gives {PlainWrap(degrees):R}");
            Assert.InRange(wrapped, 0f, 359.99997f);
        }
    }
}
