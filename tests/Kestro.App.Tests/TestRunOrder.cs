// Every test here starts the real game, often with a window under its own X server. They wait on what the game says,
// never on the wall clock, so they may share the machine: test classes run side by side, several at a time (most of
// a window test is waiting on frames at the 60 fps cap, not working).
[assembly: CollectionBehavior(MaxParallelThreads = 8)]

namespace Kestro.App.Tests
{
    /// <summary>Recordings of the real sound device: a starved audio stream is heard as a click, so these run alone,
    /// after the other game runs.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class RealTimeAudio
    {
        public const string Name = "Real-time audio";
    }
}
