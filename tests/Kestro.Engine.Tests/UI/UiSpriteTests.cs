/*
 * Checks that UiSprite.Painted takes its size from its arguments without calling the paint
 * callback, and that a zero or negative side throws on creation, before any drawing.
 */
namespace Kestro.Engine.Tests.UI;

public class UiSpriteTests
{
    [Fact]
    public void APaintedSpriteKnowsItsSizeAndPaintsNothingUntilDrawn()
    {
        var painted = 0;
        var sprite = UiSprite.Painted(8, 4, () => { painted++; return new Color[32]; });
        Assert.Equal((8, 4), (sprite.Width, sprite.Height));
        Assert.Equal(0, painted);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void APaintedSpriteNeedsAPositiveSize(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSprite.Painted(width, height, () => new Color[0]));
}
