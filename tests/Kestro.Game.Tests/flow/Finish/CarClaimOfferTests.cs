/*
 * Checks which car the finish and failure screens offer, and what claiming or declining does to
 * saved ownership and the current car. One table of garages drives three theories, so both screens
 * must choose the same car from the same progress. Each test loads a level, writes the garage with
 * Own, calls the screen directly and compares the purchased set with AssertOwned.
 */
using Kestro.Game.Tests.flow.Garage;

namespace Kestro.Game.Tests.flow.Finish;

public class CarClaimOfferTests
{
    /// <summary>
    /// The expected offer is the lowest unowned index from 1 upwards: owning 0, 2 and 3 gives 1,
    /// and owning 0 to 4 gives 5, one past the last car.
    /// </summary>
    public static TheoryData<string, int[], int, int, int[]> Cases => new()
    {
        // case, owned before, current car, offered (5: nothing), owned after the offer
        { "fresh install: the starter car is not offered", [], 0, 1, [] },
        { "lowest unowned", [0, 1, 2], 2, 3, [0, 1, 2] },
        { "gap in the garage", [0, 2, 3], 3, 1, [0, 2, 3] },
        { "everything owned: nothing offered, nothing lost", [0, 1, 2, 3, 4], 2, 5, [0, 1, 2, 3, 4] },
        { "driving the last car", [0, 4], 4, 1, [0, 4] },
        { "driving the last car, all owned", [0, 1, 2, 3, 4], 4, 5, [0, 1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FinishOfferAndClaim(string name, int[] owned, int current, int offered, int[] ownedAfterOffer)
    {
        _ = name;
        using var f = new LevelFlowFixture();
        f.Load(2);
        // Written after the level has loaded, so the offer is right only if it reads progress when
        // it is requested.
        Own(f, owned, current);
        f.Finish.Show_Claim_cars();
        Assert.Equal(offered, f.Finish.j);
        AssertOwned(f, ownedAfterOffer);
        // An offer of 5 has no entry in the five-model array, so no model may be shown.
        if (offered < LevelFlowFixture.Cars)
        {
            Assert.Equal("ClaimModel" + offered, f.Finish.ClaimModel!.Name);
            Assert.Equal(f.Find("FinishClaimPosition").Position, f.Finish.ClaimModel.Position);
        }
        else Assert.Null(f.Finish.ClaimModel);

        f.Finish.Claim_car();
        // With nothing on offer, a claim leaves the current car as it was.
        Assert.Equal(offered < LevelFlowFixture.Cars ? offered : current, f.Progress.CurrentCar);
        // Union appends the claimed car, so Order restores ascending order: [0, 2, 3] with 1
        // becomes [0, 1, 2, 3].
        AssertOwned(f, [.. ownedAfterOffer.Union(offered < LevelFlowFixture.Cars ? [offered] : []).Order()]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void DecliningAnOfferChangesNothing(string name, int[] owned, int current, int offered, int[] ownedAfterOffer)
    {
        _ = (name, offered, ownedAfterOffer);
        using var f = new LevelFlowFixture();
        f.Load(1);
        Own(f, owned, current);
        f.Finish.Show_Claim_cars();
        f.Finish.LossIt();
        f.RunUntilSceneChanges();
        Assert.Equal(current, f.Progress.CurrentCar);
        AssertOwned(f, owned);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FailureOfferAndClaimRestartTheLevelWithTheCar(string name, int[] owned, int current, int offered, int[] ownedAfterOffer)
    {
        _ = name;
        using var f = new LevelFlowFixture();
        f.Load(6);
        Own(f, owned, current);
        f.Failure.Call_Claim_Car();
        Assert.Equal(offered, f.Failure.j);
        AssertOwned(f, ownedAfterOffer);
        Assert.True(f.Find("FailureClaim").ActiveSelf);

        f.Failure.Claim_car();
        Assert.Equal(1, AdsController.adcounter);
        f.RunUntilSceneChanges();
        // Claiming from the failure screen reloads the same level, where the finish screen moves
        // to the next.
        Assert.Equal(6, f.Scene.BuildIndex);
        Assert.Equal(offered < LevelFlowFixture.Cars ? offered : current, f.Progress.CurrentCar);
        AssertOwned(f, [.. ownedAfterOffer.Union(offered < LevelFlowFixture.Cars ? [offered] : []).Order()]);
    }

    [Fact]
    public void OnlyAnExactOneCountsAsOwned()
    {
        using var f = new LevelFlowFixture();
        f.Load(1);
        Own(f, [0], 0);
        // Stored through the raw key because SetPurchased takes only a bool; with 2 under its key,
        // car 1 must still be offered.
        f.Host.Progress.SetInt(SavedProgress.PurchasedVehicleKey(1), 2);
        f.Finish.Show_Claim_cars();
        Assert.Equal(1, f.Finish.j);
    }

    private static void Own(LevelFlowFixture f, int[] owned, int current)
    {
        var progress = f.Progress;
        foreach (var car in owned) progress.SetPurchased(car, true);
        progress.CurrentCar = current;
    }

    private static void AssertOwned(LevelFlowFixture f, int[] expected)
    {
        // Yields ascending indices, so the expected array must be ascending too.
        var owned = Enumerable.Range(0, LevelFlowFixture.Cars).Where(f.Progress.IsPurchased).ToArray();
        Assert.Equal(expected, owned);
    }
}
