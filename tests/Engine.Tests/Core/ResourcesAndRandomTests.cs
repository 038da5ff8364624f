/*
 * Covers loading assets by path and drawing seeded random numbers. The resource tests register an
 * asset in memory or point the data root at a temporary folder, then load by a path without an
 * extension. The random tests reset the seed and compare whole runs of draws, so they depend on no
 * other draw happening in between.
 */
namespace Ironyard.Engine.Tests.Core;

public class ResourcesAndRandomTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    public class Tuning
    {
        public int Coins = 1;
        public List<string> Names = new();
    }

    [Fact]
    public void A_data_asset_is_one_shared_instance_per_run()
    {
        Resources.RegisterDataText("Data/Tuning", """{"Coins":30,"Names":["a"]}""");
        var a = Resources.Load<Tuning>("Data/Tuning")!;
        // The changed value serves as a marker: reading 99 back shows that later loads return the
        // cached instance and do not parse the text again. Slashes around the path do not make it
        // a different key.
        a.Coins = 99; // some game code changes data assets in memory
        Assert.Same(a, Resources.Load<Tuning>("Data/Tuning"));
        Assert.Equal(99, Resources.Load<Tuning>("/Data/Tuning/")!.Coins);
    }

    [Fact]
    public void Data_assets_load_from_files_under_the_data_root_and_bad_ones_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("ironyard-res-");
        try
        {
            // Has to be set before the loads below, which resolve their paths against this folder.
            Resources.DataRoot = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Levels"));
            File.WriteAllText(Path.Combine(dir.FullName, "Levels", "Good.json"), """{"Coins":5}""");
            // Valid JSON, but text cannot fill an int field. The load gives null and logs the
            // asset's path.
            File.WriteAllText(Path.Combine(dir.FullName, "Levels", "Bad.json"), """{"Coins":"five"}""");
            Assert.Equal(5, Resources.Load<Tuning>("Levels/Good")!.Coins);
            Assert.Null(Resources.Load<Tuning>("Levels/Bad"));
            Assert.True(_h.Logged("Levels/Bad"));
            Assert.Null(Resources.Load<Tuning>("Levels/Missing"));
            // A path that climbs out of the data root gives null, like a missing asset.
            Assert.Null(Resources.Load<Tuning>("../etc/passwd"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Async_load_completes_on_the_next_frame()
    {
        Resources.Register(new Prefab("Levels/Level1", _ => { }));
        var req = Resources.LoadAsync<Prefab>("Levels/Level1");
        Assert.False(req.isDone);
        _h.Step();
        Assert.True(req.isDone);
        Assert.IsType<Prefab>(req.asset);
        Assert.Single(Resources.LoadAll<Prefab>("Levels"));
    }

    [Fact]
    public void Seeded_random_repeats_and_respects_its_ranges()
    {
        Random.InitState(7);
        // ToArray forces the draws to happen now. A lazy sequence would draw only when compared,
        // after the second InitState, and the two runs would no longer start from the same seed.
        var first = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(7);
        var second = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 10)).ToArray();
        Assert.Equal(first, second);

        var ints = Enumerable.Range(0, 5000).Select(_ => Random.Range(3, 6)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);       // top excluded, every value reached
        Assert.Equal(4, Random.Range(4, 4));                    // empty range gives its bottom
        // A reversed range also gives its first argument.
        Assert.Equal(4, Random.Range(4, 1));
        for (int i = 0; i < 5000; i++) Assert.InRange(Random.Range(-2f, 2f), -2f, 2f);
        Assert.Equal(1.5f, Random.Range(1.5f, 1.5f));
    }
}
