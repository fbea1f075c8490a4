using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Emergency;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Tests;

/// <summary>Traffic making way for an ambulance whose siren sounds, and going back to its loops after.</summary>
public class EmergencyTrafficTests
{
    // A car on the ring road with a long straight ahead of it, so the approach is along one road.
    private static SireneYolVer RingCarWithRoomAhead(IReadOnlyList<SireneYolVer> cars, float room)
    {
        foreach (var c in cars)
        {
            var p = c.Transform.Position;
            var f = c.Transform.Forward;
            bool ring = p.X < 0 || p.Z < 0 || p.X > CityPlan.Extent || p.Z > CityPlan.Extent;
            if (!ring) continue;
            float lo = -CityPlan.RoadHalf + 1.5f, hi = CityPlan.Extent + CityPlan.RoadHalf - 1.5f;
            float ahead = MathF.Abs(f.Z) > 0.99f ? (f.Z > 0 ? hi - p.Z : p.Z - lo) : MathF.Abs(f.X) > 0.99f ? (f.X > 0 ? hi - p.X : p.X - lo) : 0f;
            if (ahead > room) return c;
        }
        throw new InvalidOperationException("no ring car on a long straight");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_caught_up_from_behind_pulls_over_for_the_siren_and_then_goes_back(bool siren)
    {
        using var host = CityTestGame.City().PastLoading();
        var signal = host.FindComponent<AcilDurumSinyali>()!;
        var cars = new List<SireneYolVer>();
        host.Scene.FindAll(cars);
        host.Step(2);
        var car = RingCarWithRoomAhead(cars, 160f);
        var walker = car.yuruyen;
        float cruise = walker.speed;
        var f = car.Transform.Forward with { Y = 0 };
        // The ambulance comes up the lane from 40 m behind, 8 m/s quicker than the car.
        var start = car.Transform.Position - f * 40f;
        float pace = cruise + 8f;
        signal.Elle = true;
        float t = 0f, most = 0f, slowest = float.MaxValue;
        bool lit = false, passed = false;
        float passedAt = -1f;
        while (t < 14f)
        {
            var at = start + f * (pace * t);
            signal.Ayarla(siren, at, f, pace);
            host.Step();
            t += host.FrameTime;
            most = MathF.Max(most, car.Kayma);
            slowest = MathF.Min(slowest, walker.speed);
            lit |= car.SinyalYaniyor;
            // The body stays on the carriageway whatever it does.
            AssertOnCarriageway(car);
            if (!passed && Vector3.Dot(at - car.Transform.Position, f) > car.uzunluk + 12f) { passed = true; passedAt = t; }
        }
        Assert.True(passed, "the ambulance never got by");
        if (!siren)
        {
            Assert.Equal(0f, most);
            Assert.False(lit);
            Assert.True(slowest > cruise * 0.9f, $"slowed to {slowest:0.0} of {cruise:0.0} m/s with the siren off");
            return;
        }
        Assert.True(most > 0.3f, $"moved over only {most:0.00} m");
        Assert.True(lit, "never signalled");
        Assert.True(slowest < cruise * 0.5f, $"slowed only to {slowest:0.0} of {cruise:0.0} m/s");
        // Gone by: within 10 s it is back in its lane at its own speed.
        signal.Ayarla(false, start, f, 0f);
        Assert.True(host.RunUntil(() => car.Kayma == 0f && car.Durum == SireneYolVer.Hal.Yok && walker.speed > cruise * 0.9f, 60 * 10));
        Assert.False(car.SinyalYaniyor);
    }

    [Fact]
    public void Cross_traffic_waits_at_the_line_while_the_ambulance_is_near_the_junction()
    {
        using var host = CityTestGame.City().PastLoading();
        var signal = host.FindComponent<AcilDurumSinyali>()!;
        var cars = new List<SireneYolVer>();
        host.Scene.FindAll(cars);
        signal.Elle = true;
        signal.Ayarla(false, new Vector3(-500, 0, -500), Vector3.UnitZ, 0f);

        // Wait for a car running towards a junction, 20-28 m short of its line.
        SireneYolVer? car = null;
        Vector3 junction = default;
        for (int i = 0; i < 600 && car == null; i++)
        {
            host.Step();
            foreach (var c in cars)
            {
                if (c.CizgiyeMesafe is < 20f or > 28f || !c.yuruyen.Enabled || c.yuruyen.speed < 2f) continue;
                var p = c.Transform.Position;
                var f = c.Transform.Forward;
                bool alongZ = MathF.Abs(f.Z) > 0.9f;
                float along = alongZ ? p.Z : p.X, dir = MathF.Sign(alongZ ? f.Z : f.X);
                int next = (int)(dir > 0 ? MathF.Ceiling((along + dir * c.uzunluk / 2f) / CityPlan.Pitch) : MathF.Floor((along + dir * c.uzunluk / 2f) / CityPlan.Pitch));
                float across = MathF.Round((alongZ ? p.X : p.Z) / CityPlan.Pitch) * CityPlan.Pitch;
                junction = alongZ ? new Vector3(across, 0, next * CityPlan.Pitch) : new Vector3(next * CityPlan.Pitch, 0, across);
                car = c;
                break;
            }
        }
        Assert.NotNull(car);
        // The ambulance comes along the crossing road, 25 m from the junction, siren on.
        var cf = car!.Transform.Forward with { Y = 0 };
        var across2 = new Vector3(cf.Z, 0, -cf.X);
        signal.Ayarla(true, junction - across2 * 25f, across2, 10f);
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            Assert.True(car.CizgiyeMesafe > -0.2f, $"ran over the line by {-car.CizgiyeMesafe:0.00} m");
        }
        Assert.True(car.Durum == SireneYolVer.Hal.Kavsak, $"{car.Object.Name} at {car.Transform.Position} facing {cf}, junction {junction}: {car.Durum}, {car.CizgiyeMesafe:0.0} m to the line");
        Assert.True(car.yuruyen.speed < 0.3f, $"still rolling at {car.yuruyen.speed:0.0} m/s");
        // The ambulance gone, it drives on across.
        signal.Ayarla(false, junction + across2 * 200f, across2, 10f);
        Assert.True(host.RunUntil(() => car.CizgiyeMesafe < -2f || car.Durum == SireneYolVer.Hal.Yok && car.yuruyen.speed > 2f, 60 * 10));
    }

    [Fact]
    public void A_long_drive_with_the_siren_on_leaves_no_jam_and_no_car_off_the_road()
    {
        using var host = CityTestGame.City(seed: 4).PastLoading();
        var cars = new List<SireneYolVer>();
        host.Scene.FindAll(cars);
        host.TapKey(Key.J);
        Assert.NotEqual(0, host.Prefs.GetInt(ProfileKeys.SirenSesDurum));
        host.TapKey(OtomatikSurus.HedefTusu);
        // How long a car has stood (not at a red light) since it stopped while making way.
        var stoppedFor = new float[cars.Count];
        var yieldingFor = new float[cars.Count];
        float worstStop = 0f, worstYield = 0f;
        string worstName = "";
        int yields = 0;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            host.Step();
            float dt = host.FrameTime;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                bool atLight = c.isik != null && c.isik.Bekliyor;
                bool stopped = !c.yuruyen.Enabled || c.yuruyen.speed < 0.05f;
                // Held by its own contact volume is the traffic's old stop, siren or not; held by its own cap is ours.
                bool forUs = c.yuruyen.Enabled && (c.Durum != SireneYolVer.Hal.Yok || stoppedFor[i] > 0f);
                stoppedFor[i] = stopped && !atLight && forUs ? stoppedFor[i] + dt : 0f;
                if (c.Durum != SireneYolVer.Hal.Yok) { if (yieldingFor[i] == 0f) yields++; yieldingFor[i] += dt; } else yieldingFor[i] = 0f;
                if (stoppedFor[i] > worstStop) { worstStop = stoppedFor[i]; worstName = c.Object.Name + " at " + c.Transform.Position + " yielding " + c.Durum + " enabled " + c.yuruyen.Enabled; }
                worstYield = MathF.Max(worstYield, yieldingFor[i]);
                AssertOnCarriageway(c);
            }
        }
        Assert.True(worstStop <= 15f, $"a car stood {worstStop:0.0} s: {worstName}");
        Assert.True(yields > 0, "nobody made way in 150 s of siren");
        // Made way for, the ambulance got through: the call was answered and delivered.
        Assert.Equal(3, host.FindComponent<GorevDurumGostergesi>()!.Asama);
        Assert.True(worstYield <= 21f, $"a car made way for {worstYield:0.0} s");
    }

    // A car moved over stays between the road's edges (the kerbs): never on the pavement, a building or the sea.
    private static void AssertOnCarriageway(SireneYolVer c)
    {
        if (c.Kayma == 0f) return;
        var p = c.govde.Position;
        var f = c.Transform.Forward;
        float across = MathF.Abs(f.Z) > 0.9f ? p.X : MathF.Abs(f.X) > 0.9f ? p.Z : float.NaN;
        if (float.IsNaN(across)) return;
        float fromCentre = MathF.Abs(across - MathF.Round(across / CityPlan.Pitch) * CityPlan.Pitch);
        Assert.True(fromCentre + c.genislik / 2f <= CityPlan.RoadHalf + 0.01f, $"{c.Object.Name} is over the kerb at {p}");
    }
}
