namespace Ironyard.Content.Training;

/// <summary>One level of a training: its waves (targets per wave and their distance down range), the shots and the clock.</summary>
public sealed record TrainingLevel(int[] Waves, float[] Distances, int Shots, float Seconds, float Sway = 0f, float SwayPeriod = 4f)
{
    public int TotalHits => Waves.Sum();
}

/// <summary>
/// The authored trainings: training 1 on still plates, training 2 on plates sliding across
/// their lanes. Each has five levels; they get farther, tighter on shots and quicker.
/// </summary>
public static class TrainingLevels
{
    public const int LevelCount = 5;

    public static readonly TrainingLevel[] Still =
    {
        new(new[] { 3, 3 }, new[] { 10f, 14f }, 12, 60f),
        new(new[] { 3, 3, 3 }, new[] { 10f, 14f, 18f }, 16, 60f),
        new(new[] { 3, 4, 4 }, new[] { 12f, 16f, 20f }, 17, 55f),
        new(new[] { 4, 4, 4 }, new[] { 14f, 18f, 22f }, 17, 50f),
        new(new[] { 4, 4, 5 }, new[] { 16f, 20f, 24f }, 18, 50f),
    };

    public static readonly TrainingLevel[] Moving =
    {
        new(new[] { 3, 3 }, new[] { 10f, 14f }, 16, 60f, 0.8f, 4.5f),
        new(new[] { 3, 3, 3 }, new[] { 10f, 14f, 18f }, 20, 60f, 0.9f, 4f),
        new(new[] { 3, 4, 4 }, new[] { 12f, 16f, 20f }, 21, 60f, 1.0f, 3.6f),
        new(new[] { 4, 4, 4 }, new[] { 14f, 18f, 22f }, 21, 55f, 1.0f, 3.0f),
        new(new[] { 4, 4, 5 }, new[] { 16f, 20f, 24f }, 22, 55f, 1.0f, 2.6f),
    };

    /// <summary>Training 1 or 2 at a level index; out-of-range indices take the nearest level.</summary>
    public static TrainingLevel For(int training, int level)
    {
        var list = training == 2 ? Moving : Still;
        return list[Math.Clamp(level, 0, list.Length - 1)];
    }
}
