// Every test here starts the real game, often with a window under its own X server. They wait on what the game says,
// never on the wall clock, so they may share the machine: test classes run side by side, a few at a time.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]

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
