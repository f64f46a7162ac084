/*
 * Checks the distance, pan and blend arithmetic of AudioSpatial by direct calls, with no host,
 * mixer or clip involved.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// With limits 1 and 100, logarithmic gain is 1 / distance, so 2 gives 0.5, and 1000 is treated
    /// as 100, giving 0.01. Linear gain at 50.5 is (100 - 50.5) / 99 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 1000f, 0.01f)] // past the maximum it fades no further
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 100f, 0f)]
    [InlineData(AudioRolloff.Linear, 300f, 0f)]
    public void DistanceGainFollowsTheRolloffBetweenMinAndMax(AudioRolloff rolloff, float distance, float expected)
    {
        Assert.Equal(expected, AudioSpatial.DistanceGain(distance, 1f, 100f, rolloff), 5);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f)]     // to the right of a listener facing +z
    [InlineData(0f, -5f, 0f, 0f, -1f)]   // to the left
    [InlineData(0f, 0f, 0f, 9f, 0f)]     // straight ahead
    [InlineData(180f, 5f, 0f, 0f, -1f)]  // turned round, the right-hand sound is now on the left
    public void PanFollowsTheListenersRightHand(float listenerYaw, float x, float y, float z, float side)
    {
        // Turning +x by the yaw gives the listener's right hand. At 180 degrees it is -x, so a
        // sound at x = 5 lies fully left, and its pan is -SpatialPanDepth.
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(new Vector3(0f, listenerYaw, 0f)));
        var pan = AudioSpatial.Pan(new ListenerPose(Vector3.Zero, right), new Vector3(x, y, z));
        Assert.Equal(side * AudioSpatial.SpatialPanDepth, pan, 4);
    }

    [Fact]
    public void SpatialBlendMixesFlatAndPlacedSound()
    {
        var listener = ListenerPose.Default;
        var far = new Vector3(10f, 0f, 0f);
        // At blend 0 the position is ignored, leaving gain 1 and the source's own pan; at blend 1
        // that pan gives way to the one from position.
        AudioSpatial.Blend(listener, far, 0f, -0.5f, 1f, 100f, AudioRolloff.Logarithmic, out var flatGain, out var flatPan);
        Assert.Equal((1f, -0.5f), (flatGain, flatPan));
        AudioSpatial.Blend(listener, far, 1f, -0.5f, 1f, 100f, AudioRolloff.Logarithmic, out var gain, out var pan);
        Assert.Equal(0.1f, gain, 5);
        Assert.Equal(AudioSpatial.SpatialPanDepth, pan, 5);
        AudioSpatial.Blend(listener, far, 0.5f, 0f, 1f, 100f, AudioRolloff.Logarithmic, out var halfGain, out _);
        // Halfway between the flat gain 1 and the placed gain 0.1: 0.5 × 1 + 0.5 × 0.1 = 0.55.
        Assert.Equal(0.55f, halfGain, 5);
    }
}
