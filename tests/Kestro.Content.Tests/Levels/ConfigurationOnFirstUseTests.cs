using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The game configuration holds every car's template: the garage never makes it, the first level does, and
/// the speed unit chosen before then is in it.</summary>
public class ConfigurationOnFirstUseTests
{
    [Theory]
    [InlineData(MeasurementSystem.Mile)]
    [InlineData(MeasurementSystem.KM)]
    public void TheGarageLeavesItUnmadeAndALevelMakesItWithTheChosenUnit(MeasurementSystem unit)
    {
        using var testHost = new TestHost();
        var host = testHost.Host;
        LevelHost.Register(testHost);
        try
        {
            host.Scenes.LoadNow("0");
            testHost.Run(3);
            Assert.False(B.IsSettingsMade, "the garage made every car's template");
            PlayerSettings.SetSpeedUnit(host, unit);
            Assert.False(B.IsSettingsMade);

            host.Scenes.LoadNow("1");
            testHost.Run(3);
            Assert.True(B.IsSettingsMade);
            Assert.Equal(unit, B.GameSettings.EnumMeasurementSystem);
            Assert.NotEmpty(B.GameSettings.AvailableVehicles);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
