using Kestro.Content.Cars.Sheet;
using Kestro.Engine;

namespace Kestro.Content.Tests.Cars;

/// <summary>The car sheet's proving floor inside the shared test host: one car driven by a <see cref="SheetDriver"/>,
/// fixed steps, and an error logged that the test did not expect fails it.</summary>
public sealed class HostedProvingRun : IDisposable
{
    public const float Step = ProvingRun.Step;
    private readonly TestHost _test = new(Step);
    private readonly ProvingRun _run;

    public HostedProvingRun(Func<SceneObject> buildCar, GroundConfig? surface = null, float grade = 0f, Action<SheetDriver>? beforeSettling = null)
    {
        _run = new ProvingRun(buildCar, surface, grade, beforeSettling, _test.Host);
        _test.FailOnUnexpectedErrors();
    }

    public TestHost Test => _test;
    public EngineHost Host => _test.Host;
    public CarController Car => _run.Car;
    public SheetDriver Driver => _run.Driver;

    public void Frame() => _test.Run();

    public void Run(float seconds) => _test.RunSeconds(seconds);

    public void Dispose()
    {
        _run.Dispose();
        _test.Dispose();
    }
}
