/*
 * Posts keyed notices to a test host and reads them back from the current list and from the host's
 * recorded events. The key identifies a notice: posting again under it never adds a second entry,
 * and only a changed text is reported again.
 */
namespace Kestro.Engine.Tests.Platform;

/// <summary>Notices reach the screen and the run report once, and leave when cleared.</summary>
public sealed class PlayerNoticesTests
{
    [Fact]
    public void ANoticeIsReportedOnceAndLeavesWhenCleared()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var notices = host.Notices;

        notices.Post("save", "Progress cannot be saved.");
        notices.Post("save", "Progress cannot be saved.");
        notices.Post("level", "Level 3 cannot be played.", seconds: 60);

        Assert.Equal(new[] { "save", "level" }, notices.Current.Select(n => n.Key));
        var reported = host.Events.Events.Where(e => e.Name == PlayerNotices.ReportEvent).Select(e => e.Data["text"]).ToList();
        Assert.Equal(new object?[] { "Progress cannot be saved.", "Level 3 cannot be played." }, reported);

        // A new text under the same key replaces the old one and is reported.
        notices.Post("save", "Progress cannot be saved: the folder is read-only.");
        // Four posts give three reports, because the repeated "save" text was not reported. The
        // list still holds two notices, as the new text took the place of the old one.
        Assert.Equal(3, host.Events.Events.Count(e => e.Name == PlayerNotices.ReportEvent));
        Assert.Equal(2, notices.Current.Count);

        notices.Clear("save");
        Assert.False(notices.IsShown("save"));
        Assert.True(notices.IsShown("level"));
    }

    /// <summary>
    /// A line breaks when the next word would exceed the limit: with 9, "one two" fits but "three
    /// four" has 10 characters. A word longer than the limit stays whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("short", 20, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("averyveryverylongword fits", 8, "averyveryverylongword\nfits")]
    public void NoticesWrapAtSpaces(string text, int maxChars, string wrapped) =>
        Assert.Equal(wrapped, UiSystem.Wrap(text, maxChars));
}
