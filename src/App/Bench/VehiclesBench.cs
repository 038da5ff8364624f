using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Content;
using Ironyard.Content.Vehicles;
using Ironyard.Engine;
using Ironyard.Engine.Jitter;
using Ironyard.Game.Flow;
using Ironyard.Game.Vehicles;
using Ironyard.Kits.City;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.App;

/// <summary>
/// "vehicles": the Free scene as the game builds it (the city, 30 cars, 60 pedestrians), with
/// the player's stunt car, motorbike or plane driven at full throttle through the real keys.
/// Headless, one 0.02 s physics step per frame; prints the median and 99th-percentile
/// milliseconds per step for each vehicle, with what Jitter2's own step took of it (median) and
/// the broad phase's pairs (mean): the pairs are what a body swept far in one step inflates.
/// </summary>
internal static class VehiclesBench
{
    const float Dt = 0.02f;
    const int Warmup = 150, Measured = 750;

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        foreach (var kind in new[] { VehicleKind.Car, VehicleKind.Bike, VehicleKind.Aircraft })
        {
            var line = Drive(kind);
            if (line is null) return AppOptions.ExitFailure;
            Console.WriteLine(line);
        }
        return AppOptions.ExitOk;
    }

    static string? Drive(VehicleKind kind)
    {
        var host = new EngineHost(new HostOptions { FixedFrameDelta = Dt, Seed = 1 });
        var physics = JitterPhysics.Install();
        GameContent.Install();
        host.Boot((int)Modes.Free);
        host.Step(Dt);
        var player = GameObject.FindWithTag("Player");
        if (player is null || CityPopulation.Current is null)
        {
            Console.Error.WriteLine("ironyard: the Free scene built no player or population; nothing to measure");
            Runtime.Reset();
            return null;
        }
        // The player rides along above the vehicle (its capsule out of the way), so the population recycles around it as in play.
        if (player.GetComponent<CharacterController>() is { } cc) cc.enabled = false;
        var (at, yaw) = kind == VehicleKind.Aircraft ? (new Vector3(-300f, 0f, 620f), 90f) : (new Vector3(60f, 0f, -3f), 90f);
        var vehicle = kind == VehicleKind.Bike ? CityVehicles.SpawnBike(BikeKind.Motocross, at, yaw) : CityVehicles.Spawn(kind, at, yaw)!;
        host.Step(Dt);
        if (kind == VehicleKind.Bike) BikeBuilder.StartRiding(vehicle);
        else if (vehicle.GetComponent<CarMotor>() is { } motor) motor.hasDriver = true;
        var key = kind == VehicleKind.Bike ? KeyCode.W : KeyCode.UpArrow;
        VirtualInput.Press(key);

        var ms = new List<double>(Measured);
        var jitterMs = new List<double>(Measured);
        long pairs = 0;
        for (int i = 0; i < Warmup + Measured; i++)
        {
            player.transform.position = vehicle.transform.position + new Vector3(0f, 30f, 0f);
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            if (i < Warmup) continue;
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            double stepMs = 0;
            foreach (var t in physics.World.DebugTimings) stepMs += t;
            jitterMs.Add(stepMs);
            pairs += physics.World.DynamicTree.HashSetInfo.Count;
        }
        VirtualInput.Release(key);
        var end = vehicle.transform.position;
        var body = vehicle.GetComponent<Rigidbody>();
        float speed = body is null ? 0f : body.velocity.magnitude;
        Runtime.Reset();
        ms.Sort();
        jitterMs.Sort();
        string name = kind switch { VehicleKind.Bike => "motorbike", VehicleKind.Aircraft => "aircraft", _ => "stunt car" };
        return $"vehicles: {name} at full throttle in the city (30 cars, 60 pedestrians): {ms[ms.Count / 2]:F2} ms per physics step median, " +
               $"{ms[(int)(ms.Count * 0.99)]:F2} ms at the 99th percentile (Jitter2's step {jitterMs[jitterMs.Count / 2]:F2} ms, {pairs / (double)Measured:F0} broad-phase pairs); " +
               $"ended at ({end.x:F0}, {end.y:F0}, {end.z:F0}) at {speed * 3.6f:F0} km/h";
    }
}
