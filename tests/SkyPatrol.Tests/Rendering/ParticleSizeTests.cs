using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class ParticleSizeTests
{
    // A 90-degree view: at depth d the view is 2d high, so two fifths of it is 0.8 d.
    private const float TanHalf90 = 1f;

    [Theory]
    // A blast at the car, 8 m off: its 3 m puffs stay as they are.
    [InlineData(3f, 8f, 3f)]
    // The same puff 2 m before the camera would be 75 % of the view's height: it covers two fifths.
    [InlineData(3f, 2f, 1.6f)]
    // Just inside the limit, and on it.
    [InlineData(0.79f, 1f, 0.79f)]
    [InlineData(0.8f, 1f, 0.8f)]
    // Level with the eye or behind it, nothing is drawn.
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, -1f, 0f)]
    public void AParticleCoversAtMostTwoFifthsOfTheViewsHeight(float size, float depth, float drawn)
    {
        Assert.Equal(drawn, ScenePainter.CappedParticleSize(size, depth, TanHalf90), 4);
    }

    [Fact]
    public void TheLimitFollowsTheFieldOfView()
    {
        // The chase camera's 60 degrees: at 2 m the view is 2.31 m high, so a 3 m puff is drawn 0.92 m wide.
        var tanHalf60 = MathF.Tan(30f * MathF.PI / 180f);
        Assert.Equal(0.9238f, ScenePainter.CappedParticleSize(3f, 2f, tanHalf60), 3);
    }
}
