namespace Ambulans.Window.Tests;

/// <summary>
/// Drives a scripted lap of the "TestAlani" test ground in the real window (under Xvfb): the start line,
/// the run-up, the jump, a turn with the siren beams on.
/// </summary>
public sealed class VehicleTestGroundWindowTests : IClassFixture<VehicleTestGroundWindowTests.Lap>
{
    private readonly Lap _lap;
    public VehicleTestGroundWindowTests(Lap lap) => _lap = lap;

    public sealed class Lap() : ScriptedRun("lap", """
        wait 20
        screenshot start
        key down W
        waits 4
        screenshot runup
        press J
        key down D
        waits 1.5
        screenshot turn
        key up D
        key up W
        """, "--scene", "TestAlani");

    [Fact]
    public void The_lap_runs_to_its_end_with_the_ambulance_in_view_moving_and_its_beams_lit()
    {
        Assert.True(_lap.ExitCode == 0, $"exit code {_lap.ExitCode}\n{_lap.Output}");
        var start = _lap.Load("start");
        var runup = _lap.Load("runup");
        var turn = _lap.Load("turn");
        // The white body fills the middle of the frame behind the chase camera.
        static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
        Assert.True(start.Count(540, 300, 740, 560, White) > 8000, "the ambulance is in the middle of the start frame");
        Assert.True(runup.Count(540, 280, 740, 560, White) > 4000, "still followed by the camera after the run-up");
        // The scene around it has moved on, and the speed readout changed.
        Assert.True(start.MeanDifference(runup) > 2.0);
        // Siren beams: strong red and blue glow round the light bar.
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 150 && b < 150;
        static bool Blue(byte r, byte g, byte b) => b > 200 && r < 170;
        Assert.True(turn.Count(0, 0, 1280, 720, Red) + turn.Count(0, 0, 1280, 720, Blue) > 3000, "siren beams visible");
    }
}
