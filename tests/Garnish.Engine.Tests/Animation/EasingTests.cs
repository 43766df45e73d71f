/*
 * Checks the easing curves as pure functions from progress to eased value, without a world or
 * frames. One test runs over the whole enum and fixes both ends of each curve. The others sample
 * known points and the curves that leave the range from 0 to 1 on purpose.
 */
using Garnish.Engine.Animation;

namespace Garnish.Engine.Tests.Animation;

public class EasingTests
{
    /// <summary>
    /// The values come from the enum itself, so a newly added ease is tested for its end points
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 0.0001f);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 0.0001f);
        Assert.Equal(1, Easing.Evaluate(ease, 5), 0.0001f);   // progress past the end is clamped
    }

    /// <summary>
    /// The expected values can be worked out by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutCubic
    /// at 0.25 is 4 × 0.25³ = 0.0625, and OutSine at one third is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1 / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1 / 2.75f, 1f)]    // the first bounce touches the end
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.001f);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Back_and_elastic_overshoot_before_settling(Ease ease)
    {
        // Samples progress from 0.01 to 0.99 and leaves out the ends, which are 1 at most. The
        // peak must pass 1.02, so a rounding error just above 1 does not count as overshoot.
        var peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(peak > 1.02f, $"{ease} peaks at {peak}");
    }

    [Fact]
    public void In_back_dips_below_zero_first() => Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
}
