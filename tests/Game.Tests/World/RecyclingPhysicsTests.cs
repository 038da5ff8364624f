using Ironyard.Engine.Jitter;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

/// <summary>What the recycler's moves cost the physics: a car or person put on a new spot jumps there.</summary>
public class RecyclingPhysicsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_or_person_moved_across_the_city_jumps_there_without_sweeping_its_body_past_the_buildings(bool person)
    {
        using var h = new EngineHarness(physics: false);
        var world = JitterPhysics.Install();
        var layout = CityPopulation.SampleLayout(4);
        var pop = CityPopulation.BuildPreview(layout, new PopulationSettings { CarCount = 1, PedestrianCount = 1 }, camera: false);
        // A block of "buildings" (static boxes) in every block of the city, as the real city has.
        var (minX, minZ, maxX, maxZ) = layout.Bounds;
        for (float x = minX + 20f; x < maxX - 10f; x += layout.Pitch)
            for (float z = minZ + 20f; z < maxZ - 10f; z += layout.Pitch)
                for (int i = 0; i < 5; i++)
                    for (int k = 0; k < 5; k++)
                    {
                        var b = new GameObject("Building");
                        b.transform.position = new Vector3(x + i * 11f, 4.5f, z + k * 11f);
                        b.AddComponent<BoxCollider>().size = new Vector3(8f, 8f, 8f);
                    }
        var g = pop.Roads;
        var lanes = g.StreetLanes.Select(id => g.Lanes[id]).Where(l => l.Length > 40f).ToList();
        var west = lanes.OrderBy(l => l.Start.x + l.Start.z).First();
        var east = lanes.OrderByDescending(l => l.Start.x + l.Start.z).First();
        var walks = pop.Pavements.Edges.Where(e => !e.Crossing).ToList();
        var walkWest = walks.OrderBy(e => e.Mid.x + e.Mid.z).First();
        var walkEast = walks.OrderByDescending(e => e.Mid.x + e.Mid.z).First();
        int most = 0;
        // The first step also takes the pool from where it was built to its first spots.
        for (int trip = 0; trip < 6; trip++)
        {
            if (person) pop.Crowd.Teleport(pop.Crowd.Walkers[0], trip % 2 == 0 ? walkEast : walkWest, 0.5f);
            else pop.Traffic.Teleport(pop.Traffic.Vehicles[0], (trip % 2 == 0 ? east : west).Id, 20f);
            for (int i = 0; i < 5; i++)
            {
                h.Step();
                most = Math.Max(most, world.World.DynamicTree.HashSetInfo.Count);
            }
        }
        // Swept there at hundreds of metres a step, the body's box spanned the city between and the
        // broad phase carried a pair with every building under it.
        Assert.True(most < 40, $"{most} broad-phase pairs after the moves");
    }
}
