using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>The chosen vehicle is read one way everywhere: out of range means the first vehicle, with a warning.</summary>
public class SelectedVehicleTests
{
    private const string Warned = "Seçili araç";

    [Theory]
    [InlineData(3, 9, 3, false)]
    [InlineData(0, 9, 0, false)]
    [InlineData(8, 9, 8, false)]
    [InlineData(9, 9, 0, true)]
    [InlineData(-1, 9, 0, true)]
    [InlineData(int.MaxValue, 9, 0, true)]
    [InlineData(2, 2, 0, true)]
    public void An_index_outside_the_list_means_the_first_vehicle_and_a_warning(int stored, int count, int expected, bool warned)
    {
        using var host = new HeadlessHost(new EngineOptions { Profile = new Dictionary<string, int> { ["SelectedTmxVehicle"] = stored } });
        Assert.Equal(expected, SelectedVehicle.Read(host.Prefs, count, host.Engine.Log));
        Assert.Equal(warned, host.Logs.Contains(Warned));
        // Read without a log (every frame), the same rule and no line.
        host.Logs.Clear();
        Assert.Equal(expected, SelectedVehicle.Read(host.Prefs, count));
        Assert.False(host.Logs.Contains(Warned));
    }

    [Fact]
    public void The_city_spawns_the_first_vehicle_for_a_choice_out_of_range_and_says_so()
    {
        using var city = CityTestGame.City(CityTestGame.Profile(("SelectedTmxVehicle", 42), ("ArabaSatinSecildimi", 1)));
        Assert.Equal(AmbulanceModels.Designs[0].Name, city.Ambulance().DisplayName);
        Assert.True(city.Logs.Contains("Seçili araç 42 listede yok"));
    }
}
