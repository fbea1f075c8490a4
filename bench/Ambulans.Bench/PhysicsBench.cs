/*
 * Times physics steps in a generated city block scene and prints one row per thread count. Run
 * calls Measure once unprinted and then for 1, 2 and 4 threads; each call makes its own host, so
 * the rows start from the same scene. Build creates the ground, blocks, coins, traffic and
 * ambulance; Loop moves the traffic and TriggerCount tallies contacts, which Enters adds up for
 * the row. Measure relies on Build leaving an active player vehicle once the scene has started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Bench;

/// <summary>
/// Cost of a physics step in a city-sized load: the player's ambulance driving in circles, 60 kinematic
/// traffic bodies following loops (each with a trigger volume, as the traffic has), 2,000 static colliders
/// and 300 static trigger volumes (coins), headless, one fixed step per frame.
/// <c>dotnet run -c Release --project bench/Ambulans.Bench -- physics [seconds]</c>.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step cost: player vehicle + 60 kinematic + 2000 static colliders + 300 triggers, 1/2/4 threads";

    public int Run(string[] args)
    {
        // A missing or unreadable number falls back to 5 seconds instead of failing.
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5f;
        Console.WriteLine($"physics benchmark: {seconds.ToString(CultureInfo.InvariantCulture)} s of simulated driving per row (50 steps/s), {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"threads",7} {"steps",6} {"ms/step",8} {"p95 ms",7} {"max ms",7} {"bytes/step",11} {"colliders",9} {"bodies",6} {"enters",6} {"speed",6}");
        Measure(1, 4f, print: false); // warm the code up (JIT tiers) before anything is timed
        foreach (var threads in new[] { 1, 2, 4 }) Measure(threads, seconds);
        return 0;
    }

    private static void Measure(int threads, float seconds, bool print = true)
    {
        // A frame of 0.02 s matches the 50 steps a second, so each Step call runs one physics step
        // and its time can be reported as ms/step.
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, PhysicsThreads = threads }, frameTime: 0.02f,
            register: e => e.Scenes.Register("PhysicsBench", Build));
        host.Start("PhysicsBench");
        var manager = host.Scene.FindFirst<VehicleManager>()!;
        var v = manager.ActivePlayerVehicle!;
        v.ExternalInput = true;
        // Constant throttle and steering keep the ambulance circling, so the load stays alike from
        // step to step and row to row.
        v.ThrottleInput = 1f;
        v.SteerInput = 0.35f;
        host.Step(150); // settle

        // Five seconds give 250 steps; after sorting, index 237 is the p95 and the last entry the
        // maximum.
        int steps = (int)(seconds * 50);
        var times = new double[steps];
        // Counts the calling thread only, so bytes/step leaves out what physics worker threads
        // allocate.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        double mean = times.Average();
        var physics = host.Engine.Physics;
        if (print) Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{threads,7} {steps,6} {mean,8:F3} {times[(int)(steps * 0.95)],7:F3} {times[^1],7:F3} {bytes / (double)steps,11:F1} {physics.ColliderCount,9} {physics.RigidbodyCount,6} {Enters(host),6} {v.SpeedKmh,6:F0}"));
    }

    private static int Enters(HeadlessHost host)
    {
        // Called after the byte counter is read, so this list is not in the figures. The sum
        // includes the settling steps, as the counts start with the scene and are not reset.
        var all = new List<TriggerCount>();
        host.Scene.FindAll(all);
        return all.Sum(t => t.Enters);
    }

    private static void Build(SceneBuilder b)
    {
        // One unit thick and centred at -0.5, so its top face lies at y = 0.
        b.Object("Zemin").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(1200, 1, 1200) });
        // 2,000 static colliders: a city grid of blocks, posts and kerbs around an open square.
        var rnd = new Random(3);
        int placed = 0;
        for (int gx = -25; gx < 25 && placed < 2000; gx++)
            for (int gz = -25; gz < 25 && placed < 2000; gz++)
            {
                var p = new Vector3(gx * 20f + 10f, 0, gz * 20f + 10f);
                // Skipped cells do not count towards the 2,000. Centres lie at odd multiples of
                // 10: (110, 10) is about 110 from the middle and stays free, (130, 10) gets a
                // block.
                if (p.Flat().Length() < 120f) continue;
                var o = b.Object("Blok").At(p + new Vector3(0, 4, 0));
                o.AddComponent(new BoxCollider { Size = new Vector3(8 + (float)rnd.NextDouble() * 6, 8, 8 + (float)rnd.NextDouble() * 6) });
                placed++;
            }
        for (int i = 0; placed < 2000; i++, placed++)
        {
            var a = i * 0.0314f;
            var r = 60f + (i % 5) * 11f;
            b.Object("Direk").At(new Vector3(MathF.Cos(a) * r, 0.6f, MathF.Sin(a) * r)).AddComponent(new SphereCollider { Radius = 0.3f });
        }
        // 300 coin volumes.
        for (int i = 0; i < 300; i++)
        {
            // Draws from the same generator as the block sizes, so changing how many blocks are
            // made also moves the coins.
            var c = b.Object("Jeton").At(new Vector3(rnd.Next(-100, 100), 1f, rnd.Next(-100, 100)));
            c.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f });
            c.AddComponent(new TriggerCount());
        }
        // 60 kinematic traffic cars on circular loops, each with a detection volume ahead of it.
        for (int i = 0; i < 60; i++)
        {
            var car = b.Object("Trafik");
            car.Tag = Tags.TrafikArabalar;
            car.AddComponent(new Rigidbody { IsKinematic = true });
            car.AddComponent(new BoxCollider { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(1.8f, 1.5f, 4.2f) });
            // Radii run from 40 to 121 and speeds from 8 to 14; i = 13 gets radius 67, speed 10
            // and phase 9.1. Cars 20 apart in i share both values, and only the phase separates
            // them.
            car.AddComponent(new Loop { Radius = 40f + (i % 10) * 9f, Phase = i * 0.7f, Speed = 8f + (i % 4) * 2f });
            // A child of the car, so the volume travels and turns with it.
            var ahead = b.Object("TrafikTetik", car).At(new Vector3(0, 0.8f, 4f));
            ahead.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1.5f, 4f) });
            ahead.AddComponent(new TriggerCount());
        }
        AmbulanceModels.BuildShowroom(b);
        b.Object("Baslangic").At(new Vector3(0, 0.3f, 0)).AddComponent(new VehicleSpawner());
    }

    /// <summary>Counts trigger enters (to show the pass is doing work).</summary>
    private sealed class TriggerCount : Component
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Moves a kinematic car round a circle every physics step.</summary>
    private sealed class Loop : Component
    {
        public float Radius, Phase, Speed;
        private float _angle;
        protected internal override void Start() => _angle = Phase;
        protected internal override void FixedUpdate()
        {
            // Dividing speed by radius gives radians a second, which keeps the speed along the
            // circle independent of its size: 8 / 40 is 0.2, or 0.004 radians in a 0.02 s step.
            _angle += Speed / Radius * Time.DeltaTime;
            var pos = new Vector3(MathF.Cos(_angle) * Radius, 0, MathF.Sin(_angle) * Radius);
            // The derivative of the position by the angle, so the car faces the way it moves: at
            // angle 0 it stands at (Radius, 0, 0) and looks along +z.
            var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
            Transform.SetPositionAndRotation(pos, QuaternionEx.LookRotation(tangent));
        }
    }
}
