/*
 * Clicks through the garage's privacy panel with the clipboard writer and the link launcher
 * replaced by delegates that record what they are given. The test can then compare the shared text
 * and the store page without touching the desktop.
 */
using System.Diagnostics;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Settings;
using Kestro.Content.Tests.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Scenes;

/// <summary>The garage's info panel shares the game's text and opens its store page.</summary>
public class GarageInfoPanelTests
{
    [Fact]
    public void TheShareAndRateButtonsShareTheTextAndOpenTheStorePage()
    {
        using var testHost = new TestHost();
        var host = testHost.Host;
        LevelHost.Register(testHost);
        string? copied = null;
        // Returning true reports the copy as done.
        host.Platform.ShareSheet.ClipboardWriter = text => { copied = text; return true; };
        var launched = new List<ProcessStartInfo>();
        host.Platform.Links.Launcher = launched.Add;
        try
        {
            host.Scenes.LoadNow("0");
            testHost.Run();
            // Looks the button up afresh on each call, hidden ones included; Single throws if the
            // name is missing or used twice.
            UiButton Button(string name) => host.ActiveScene.FindComponents<UiButton>(includeInactive: true).Single(b => b.Object.Name == name);

            Button(GarageScreen.PrivacyButton).Click();
            testHost.Run();
            Assert.True(host.ActiveScene.FindByName(PrivacyScreen.PanelName, includeInactive: true) is { ActiveInHierarchy: true });
            Button(PrivacyScreen.ShareButton).Click();
            // The share waits for the end of the frame it was asked in.
            testHost.Run();
            Assert.Equal(LinkSettings.ShareBody, copied);
            Assert.Equal(LinkSettings.ShareBody, host.Platform.ShareSheet.LastShared);

            Button(PrivacyScreen.RateButton).Click();
            var opened = Assert.Single(launched);
            // A launcher may receive the address in ArgumentList or in Arguments, so both are
            // joined before the search.
            Assert.Contains(LinkSettings.StorePageUrl, string.Join(" ", opened.ArgumentList) + " " + opened.Arguments);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
