using System.Diagnostics;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Settings;
using Kestro.Content.Tests.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Scenes;

/// <summary>The garage's info panel shares the game's text and opens its store page.</summary>
[Collection(ClassWideState.Name)]
public class GarageInfoPanelTests
{
    [Fact]
    public void TheShareAndRateButtonsShareTheTextAndOpenTheStorePage()
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Platform.Network.Override = true;
        var errors = new List<string>();
        host.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        string? copied = null;
        host.Platform.ShareSheet.ClipboardWriter = text => { copied = text; return true; };
        var launched = new List<ProcessStartInfo>();
        host.Platform.Links.Launcher = launched.Add;
        try
        {
            host.Scenes.LoadNow("0");
            host.RunFrame(0.02f);
            UiButton Button(string name) => host.ActiveScene.FindComponents<UiButton>(includeInactive: true).Single(b => b.Object.Name == name);

            Button(GarageScreen.PrivacyButton).Click();
            host.RunFrame(0.02f);
            Assert.True(host.ActiveScene.FindByName(PrivacyScreen.PanelName, includeInactive: true) is { ActiveInHierarchy: true });
            Button(PrivacyScreen.ShareButton).Click();
            // The share waits for the end of the frame it was asked in.
            host.RunFrame(0.02f);
            Assert.Equal(LinkSettings.ShareBody, copied);
            Assert.Equal(LinkSettings.ShareBody, host.Platform.ShareSheet.LastShared);

            Button(PrivacyScreen.RateButton).Click();
            var opened = Assert.Single(launched);
            Assert.Contains(LinkSettings.StorePageUrl, string.Join(" ", opened.ArgumentList) + " " + opened.Arguments);
            Assert.Empty(errors);
        }
        finally { LevelHost.TearDown(host); }
    }
}
