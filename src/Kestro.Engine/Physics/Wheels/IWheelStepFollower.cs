namespace Kestro.Engine;

/// <summary>Code that reads a wheel's physics step as soon as it is done (slips, surface, marks). While grounded wheels
/// wait for their spins in the world's wheel batch, a follower can wait with them
/// (<see cref="PhysicsWorld.FollowPendingWheels"/>) instead of running the batch for one wheel.</summary>
public interface IWheelStepFollower
{
    /// <summary>Runs the follower's part of the step; the batch calls it once the waiting wheels are finished.</summary>
    void FollowWheelStep();
}
