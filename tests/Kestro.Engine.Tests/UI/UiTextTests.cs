/*
 * Checks text measuring, alignment fractions and number display of the UI text component without
 * opening a window. Each component test builds its own fixture, adds the component to an object in
 * the active scene, then compares the preferred size or the draw buffer with values worked out by
 * hand.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiTextTests
{
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("Speed", 5, 1)]
    [InlineData("Grüße", 5, 1)]                 // characters, not UTF-8 bytes
    [InlineData("Gear\nRPM 7000", 8, 2)]        // the longest line sets the width
    [InlineData("Lap\r\nTime\n", 4, 3)]         // Windows line ends; a final break opens an empty line
    public void TextsMeasureWithoutAWindowFromTheirLongestLineAndLineCount(string text, int longestLine, int lines)
    {
        using var f = new UiFixture();
        var obj = f.Host.ActiveScene.Create("Text");
        var t = obj.AddComponent(new UiText { Text = text, FontSize = 20f, LineSpacing = 1.5f });
        var size = t.PreferredSize;
        // Width is longest line × font size × average advance, height is lines × font size ×
        // spacing. "Lap\r\nTime\n" counts 4 characters and 3 lines, so it must be 3 × 20 × 1.5 =
        // 90 high.
        Assert.Equal(longestLine * 20f * UiFonts.ApproximateAdvanceEm, size.X, 3);
        Assert.Equal(lines * 20f * 1.5f, size.Y, 3);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    [InlineData(TextAlignment.Left, 0f, 0.5f)]
    [InlineData(TextAlignment.Top, 0.5f, 0f)]
    public void AlignmentsSplitIntoHorizontalAndVerticalFractions(TextAlignment alignment, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), TextAlignments.Fractions(alignment));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1250, "1250")]
    [InlineData(-45, "-45")]
    [InlineData(int.MinValue, "-2147483648")]
    public void ANumberIsDrawnFromItsDigitsAndReadsBackAsItsText(int value, string expected)
    {
        using var f = new UiFixture();
        var t = f.Host.ActiveScene.Create("Counter").AddComponent(new UiText { Text = "long text before the number" });
        t.SetNumber(value);
        var buffer = t.Buffer;
        Assert.Equal(1, buffer.LineCount);
        // The text ends at the first zero byte. Without a terminator IndexOf gives -1 and
        // GetString throws, so this line also proves that the buffer is terminated.
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(buffer.Bytes, 0, Array.IndexOf(buffer.Bytes, (byte)0)));
        Assert.Equal(expected.Length * t.FontSize * UiFonts.ApproximateAdvanceEm, t.PreferredSize.X, 3);
        // Reading Text after SetNumber must give the digits, not the string set at creation.
        Assert.Equal(expected, t.Text);
        // A text set afterwards replaces the number, even one equal to the text shown before it.
        t.Text = "long text before the number";
        Assert.Equal("long text before the number", System.Text.Encoding.UTF8.GetString(t.Buffer.Bytes, 0, Array.IndexOf(t.Buffer.Bytes, (byte)0)));
    }
}
