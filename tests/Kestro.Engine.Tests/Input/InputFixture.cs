/*
 * Joins a test host with fixed frame times to an input system that reads a fake device; a test
 * changes Device, calls Frames and then reads Input.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

/// <summary>A headless engine whose input system reads a <see cref="FakeInputDevice"/>.</summary>
internal sealed class InputFixture : IDisposable
{
    public const float FrameTime = 0.02f;

    public InputFixture(bool mobile = false)
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = FrameTime, Mobile = mobile });
        // Host goes through Test, so Test must be assigned first. Device is already set by its
        // property initializer.
        Input = Host.AddSystem(new InputSystem(Host, Device));
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public InputSystem Input { get; }
    public FakeInputDevice Device { get; } = new();

    public void Frames(int count = 1)
    {
        Test.Run(count);
    }

    public void Dispose() => Test.Dispose();
}
