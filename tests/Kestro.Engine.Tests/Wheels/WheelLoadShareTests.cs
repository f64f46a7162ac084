/*
 * Checks how WheelLoadShare.Compute divides a vehicle's weight among its wheels. Wheel positions
 * go in relative to the centre of mass, x sideways and y lengthwise, and the shares come back in
 * an array the caller supplies. The layouts are held to the general rules of balance, while the
 * other tests fix exact figures and cases where balance is impossible or leaves the split open.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

public class WheelLoadShareTests
{
    public static TheoryData<Vector2[]> Layouts => new()
    {
        new[] { new Vector2(-0.8f, 1.3f), new Vector2(0.8f, 1.3f), new Vector2(-0.8f, -1.3f), new Vector2(0.8f, -1.3f) },
        // Centre of mass 0.3 m ahead of the middle: wheels given relative to it.
        new[] { new Vector2(-0.8f, 1.0f), new Vector2(0.8f, 1.0f), new Vector2(-0.8f, -1.6f), new Vector2(0.8f, -1.6f) },
        // Three-wheeler, and a six-wheeled truck with the centre of mass off to one side.
        new[] { new Vector2(0f, 1.2f), new Vector2(-0.7f, -0.8f), new Vector2(0.7f, -0.8f) },
        new[] { new Vector2(-0.9f, 2f), new Vector2(1.1f, 2f), new Vector2(-0.9f, -1f), new Vector2(1.1f, -1f), new Vector2(-0.9f, -2.2f), new Vector2(1.1f, -2.2f) },
        // A bike: wheels in a line.
        new[] { new Vector2(0f, 0.6f), new Vector2(0f, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void SharesSumToOneAndBalanceOnTheCentreOfMass(Vector2[] wheels)
    {
        var shares = new float[wheels.Length];
        WheelLoadShare.Compute(wheels, shares);
        var total = 0f;
        var moment = Vector2.Zero;
        for (var i = 0; i < wheels.Length; i++)
        {
            Assert.True(shares[i] >= 0f);
            total += shares[i];
            // Positions are measured from the centre of mass, so this weighted sum is zero when
            // the load balances there.
            moment += wheels[i] * shares[i];
        }
        Assert.Equal(1f, total, 4);
        Assert.True(moment.Length() < 1e-4f, $"unbalanced moment {moment}");
    }

    [Fact]
    public void SymmetricCarSharesEvenlyAndANoseHeavyCarLoadsTheFront()
    {
        var shares = new float[4];
        WheelLoadShare.Compute(new[] { new Vector2(-0.8f, 1.3f), new Vector2(0.8f, 1.3f), new Vector2(-0.8f, -1.3f), new Vector2(0.8f, -1.3f) }, shares);
        Assert.All(shares, s => Assert.Equal(0.25f, s, 4));
        WheelLoadShare.Compute(new[] { new Vector2(-0.8f, 1.0f), new Vector2(0.8f, 1.0f), new Vector2(-0.8f, -1.6f), new Vector2(0.8f, -1.6f) }, shares);
        // The front wheels sit 1.0 ahead and the rear ones 1.6 behind, so the front axle carries
        // 1.6 / 2.6 = 0.615, or about 0.308 a wheel.
        Assert.Equal(1.6f / 2.6f / 2f, shares[0], 4);
    }

    [Fact]
    public void CentreOfMassOutsideTheWheelsGivesNonNegativeShares()
    {
        var shares = new float[2];
        // Both wheels are ahead of the centre of mass. Exact balance would need shares of 2 and
        // -1, so only the sum and the signs are checked.
        WheelLoadShare.Compute(new[] { new Vector2(0f, 1f), new Vector2(0f, 2f) }, shares);
        Assert.Equal(1f, shares[0] + shares[1], 4);
        Assert.True(shares[0] >= 0f && shares[1] >= 0f);
        // Coincident wheels have no lever arm between them, and the expected answer is an even
        // split.
        WheelLoadShare.Compute(new[] { Vector2.Zero, Vector2.Zero }, shares);
        Assert.Equal(0.5f, shares[0], 4);
    }
}
