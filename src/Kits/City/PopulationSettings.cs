namespace Ironyard.Kits.City;

/// <summary>Tuning of the city population; every value has a safe default and bad values are clamped on use.</summary>
public sealed class PopulationSettings
{
    /// <summary>Traffic cars kept around the player.</summary>
    public int CarCount = 30;
    /// <summary>Pedestrians kept around the player.</summary>
    public int PedestrianCount = 60;
    /// <summary>Things farther than this from the player and out of view are moved closer.</summary>
    public float DespawnRadius = 180f;
    /// <summary>New places are at least this far from the player (and out of view) once the city runs.</summary>
    public float MinSpawnDistance = 70f;
    /// <summary>Seconds of a full signal cycle at avenue junctions.</summary>
    public float SignalCycle = 40f;
    /// <summary>Seed of the population's own random source (variety, routes, spawns).</summary>
    public int Seed = 1;
    /// <summary>Blob shadows are drawn within this distance of the camera (each is one blended draw).</summary>
    public float ShadowDistance = 45f;

    internal PopulationSettings Clamped() => new()
    {
        CarCount = Math.Clamp(CarCount, 0, 500),
        PedestrianCount = Math.Clamp(PedestrianCount, 0, 1000),
        DespawnRadius = float.IsFinite(DespawnRadius) ? Math.Clamp(DespawnRadius, 40f, 5000f) : 180f,
        MinSpawnDistance = float.IsFinite(MinSpawnDistance) ? Math.Clamp(MinSpawnDistance, 0f, 4000f) : 70f,
        SignalCycle = float.IsFinite(SignalCycle) ? Math.Clamp(SignalCycle, 16f, 300f) : 40f,
        Seed = Seed,
        ShadowDistance = float.IsFinite(ShadowDistance) ? Math.Clamp(ShadowDistance, 0f, 1000f) : 45f,
    };
}
