using Kestro.Content.Cars;
using Kestro.Content.Ui.LevelFlow;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The views of a level's end: LEVEL COMPLETE shows the winning car clear of the coin panel, and the claim
/// view shows the offered car, lit, on its stage under the level's sky, with its name.</summary>
public class LevelEndViewTests
{
    private const float Step = 0.02f;
    private const float Width = 1280f, Height = 720f;

    [Fact]
    public void LevelCompleteShowsTheCarBesideTheCoinPanel()
    {
        using var test = Load();
        var host = test.Host;
        try
        {
            var finish = host.ActiveScene.FindComponent<On_Trigger_Cube>()!;
            var car = GameController.Instance!.PlayerCar1!;
            car.RB.Velocity = car.Object.Forward * 15f;
            car.Object.SetPositionAndRotation(finish.Object.Position - car.Object.Forward * 2f + Vector3.UnitY * 0.5f, car.Object.Rotation);
            for (var i = 0; i < 250; i++) test.RunFrame(Step); // 5 s: the coin panel is up, the car has rolled on
            Assert.True(finish.Coin_panel!.ActiveInHierarchy);

            var view = finish.After_Finish_camera!.GetComponent<Camera>()!;
            var at = view.WorldToScreenPoint(car.Object.Position, Width, Height);
            Assert.True(at.Z > 0f, "the car is behind the victory camera");
            Assert.InRange(at.X, 0f, Width);
            Assert.InRange(at.Y, 0f, Height);
            var panel = finish.Coin_panel.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(panel.Contains(new Vector2(at.X, at.Y)), $"the car at {at} hides under the coin panel {panel}");
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>Owned vehicles beyond the starter car, and whether a claim is offered: the last of them is the bike.</summary>
    public static TheoryData<int[], bool> Owned()
    {
        var count = Kestro.Content.Cars.CarCatalog.Count;
        return new TheoryData<int[], bool>
        {
            { Array.Empty<int>(), true },
            { Enumerable.Range(1, count - 2).ToArray(), true },
            { Enumerable.Range(1, count - 1).ToArray(), false },
        };
    }

    [Theory]
    [MemberData(nameof(Owned))]
    public void TheClaimViewShowsTheNamedCarUnderTheSky(int[] owned, bool offer)
    {
        using var test = Load();
        var host = test.Host;
        try
        {
            var progress = new SavedProgress(host.Progress);
            foreach (var car in owned) progress.SetPurchased(car, true);
            var finish = host.ActiveScene.FindComponent<On_Trigger_Cube>()!;
            finish.Show_Claim_cars();
            test.RunFrame(Step);

            var panel = finish.Car_Claim_panel!;
            var caption = panel.GetComponent<ClaimPanelCaption>()!;
            var name = panel.Find("CarName")!.GetComponent<UiText>()!.Text;
            var claim = panel.Find("Claim")!;
            Assert.Equal(offer, claim.ActiveSelf);
            Assert.Equal(offer, caption.HasOffer);
            if (!offer)
            {
                Assert.Equal(ClaimPanelCaption.NothingLine, name);
                Assert.Null(finish.ClaimModel);
                return;
            }
            var tuning = CarCatalog.Tunings[finish.j];
            Assert.Equal((string.IsNullOrWhiteSpace(tuning.DisplayName) ? tuning.Name : tuning.DisplayName).ToUpperInvariant(), name);

            var camera = finish.After_Finish_camera_2!.GetComponent<Camera>()!;
            Assert.Null(camera.ClearColor); // the level's sky, not a dark void
            Assert.NotNull(finish.After_Finish_camera_2.GetComponentInChildren<Light>());
            var model = finish.ClaimModel!.Position;
            var at = camera.WorldToScreenPoint(model, Width, Height);
            Assert.True(at.Z > 0f);
            var panelTop = panel.GetComponent<RectTransform>()!.ScreenRect.Y;
            // Between the title band and the claim panel.
            Assert.InRange(at.Y, LevelFlowStyle.TitleBandHeight, panelTop);
            // The car stands on a floor that reaches past the view's sides, not on a slab in the air.
            var floor = finish.Car_claim_position!.Find("ClaimFloor")!;
            var edge = camera.WorldToScreenPoint(floor.Position + camera.Object.Right * LevelFlowStyle.FloorRadius * 0.9f, Width, Height);
            Assert.True(edge.X > Width || edge.Z < 0f, $"the floor's edge shows at {edge}");
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>Level 1 loaded in the shared test host, so an unexpected logged error fails the test.</summary>
    private static TestHost Load()
    {
        var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = test.Host;
        LevelHost.Register(test);
        host.Ui.ScreenSize = new Vector2(Width, Height);
        host.Scenes.LoadNow("1");
        test.Run(5);
        return test;
    }
}
