/*
 * Sets up the engine harness and a preview city for the traffic tests, and offers the geometry
 * checks they share. The harness must come first, because creating it resets the engine; the city
 * is then built into that fresh world and one frame is run before a test gets it. Disposing of the
 * world disposes of the harness, which resets the engine again.
 */
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

/// <summary>A populated fixture city in the engine harness: ground, a stand-in player, no camera unless asked.</summary>
public sealed class TrafficWorld : IDisposable
{
    public readonly EngineHarness H;
    public readonly CityPopulation Pop;
    public readonly GameObject Player;

    public TrafficWorld(CityLayout? layout = null, PopulationSettings? settings = null, bool camera = false, float dt = 1f / 50f, int seed = 12345)
    {
        H = new EngineHarness(dt: dt, seed: seed);
        Pop = CityPopulation.BuildPreview(layout ?? CityPopulation.SampleLayout(3), settings, camera);
        Player = Pop.Traffic.Player!.gameObject;
        H.Step();
    }

    public RoadGraph Roads => Pop.Roads;
    public TrafficSystem Traffic => Pop.Traffic;
    public Crowd Crowd => Pop.Crowd;

    public IEnumerable<Vehicle> Driving => Traffic.Vehicles.Where(v => v.Driving);

    /// <summary>Two cars' footprints (rectangles on the ground) overlap, with a small allowance.</summary>
    public static bool Overlap(Vehicle a, Vehicle b, float shrink = 0.15f)
    {
        var pa = a.Transform.position; var pb = b.Transform.position;
        if ((pa - pb).sqrMagnitude > 100f) return false;
        var axes = new[] { a.Transform.forward, a.Transform.right, b.Transform.forward, b.Transform.right };
        foreach (var ax in axes)
        {
            var n = new Vector3(ax.x, 0f, ax.z).normalized;
            float ra = Radius(a, n) - shrink, rb = Radius(b, n) - shrink;
            float d = MathF.Abs(Vector3.Dot(pb - pa, n));
            if (d > ra + rb) return false;
        }
        return true;
    }

    /// <summary>A circle of <paramref name="radius"/> at <paramref name="p"/> overlaps the car's footprint.</summary>
    public static bool Touching(Vehicle v, Vector3 p, float radius)
    {
        var d = p - v.Transform.position;
        float along = MathF.Abs(Vector3.Dot(d, v.Transform.forward)) - v.Length / 2f;
        float across = MathF.Abs(Vector3.Dot(d, v.Transform.right)) - v.Width / 2f;
        return along < radius && across < radius;
    }

    /// <summary>
    /// Half the car's extent along n: half the length when n points forward, half the width when it
    /// points sideways, a mix in between.
    /// </summary>
    static float Radius(Vehicle v, Vector3 n) =>
        MathF.Abs(Vector3.Dot(v.Transform.forward, n)) * v.Length / 2f + MathF.Abs(Vector3.Dot(v.Transform.right, n)) * v.Width / 2f;

    public void Dispose() => H.Dispose();
}
