using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Car;

public class SkidmarksTests
{
    sealed class Strip : IDisposable
    {
        public readonly EngineHarness H = new(physics: false);
        public readonly Skidmarks S;

        public Strip(int maxMarks = 1024)
        {
            // Authored before it wakes, as a scene's values are.
            var go = new GameObject("Skidmarks");
            go.SetActive(false);
            go.AddComponent<MeshFilter>();
            S = go.AddComponent<Skidmarks>();
            S.maxMarks = maxMarks;
            go.SetActive(true);
        }

        public Mesh Mesh => S.GetComponent<MeshFilter>()!.sharedMesh!;

        /// <summary>A straight trail along +z, one metre apart, joined mark to mark.</summary>
        public int[] Trail(int count, float x = 0f, float z0 = 0f)
        {
            var ids = new int[count];
            int last = -1;
            for (int i = 0; i < count; i++) last = ids[i] = S.AddSkidMark(new Vector3(x, 0f, z0 + i), Vector3.up, 0.8f, last);
            return ids;
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0f, 0f)]
    public void Intensity_is_stored_at_most_one(float given, float stored)
    {
        using var s = new Strip();
        int i = s.S.AddSkidMark(Vector3.zero, Vector3.up, given, -1);
        Assert.Equal(0, i);
        Assert.Equal(stored, s.S.skidmarks[0].intensity);
        Assert.Equal(1, s.S.numMarks);
        Assert.True(s.S.updated);
    }

    [Fact]
    public void A_negative_intensity_adds_nothing()
    {
        using var s = new Strip();
        Assert.Equal(-1, s.S.AddSkidMark(Vector3.zero, Vector3.up, -0.1f, -1));
        Assert.Equal(0, s.S.numMarks);
        Assert.False(s.S.updated);
    }

    [Fact]
    public void Marks_lie_above_the_ground_with_edges_across_the_trail_and_the_first_takes_the_seconds_edges()
    {
        using var s = new Strip();
        var ids = s.Trail(3);
        Assert.Equal(new[] { 0, 1, 2 }, ids);
        var m = s.S.skidmarks;
        Assert.Equal(new Vector3(0f, 0.02f, 1f), m[1].pos);
        Assert.Equal(0, m[1].lastIndex);
        Assert.Equal(-1, m[0].lastIndex);
        // Across +z on flat ground the side is −x: left edge at −x.
        float half = 0.275f / 2f;
        Assert.Equal(new Vector3(-half, 0.02f, 1f), m[1].posl);
        Assert.Equal(new Vector3(half, 0.02f, 1f), m[1].posr);
        Assert.Equal(new Vector4(-1f, 0f, 0f, 1f), m[1].tangent);
        // The trail's first mark had no direction: it got the second's edges, around the second's position.
        Assert.Equal(m[1].tangent, m[0].tangent);
        Assert.Equal(m[1].posl, m[0].posl);
        Assert.Equal(m[1].posr, m[0].posr);
    }

    [Fact]
    public void The_strip_mesh_is_rebuilt_after_the_frame_one_quad_per_joined_mark()
    {
        using var s = new Strip();
        s.Trail(3);
        s.S.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.up, 0.3f, -1); // a trail of one: nothing to draw
        Assert.Equal(0, s.Mesh.vertexCount);
        s.H.Step();
        Assert.False(s.S.updated);
        var mesh = s.Mesh;
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 }, mesh.triangles);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.uv.Take(4));
        Assert.All(mesh.colors, c => { Assert.Equal(0f, c.r); Assert.Equal(0.8f, c.a, 4); });
        // First quad: mark 0's edges, then mark 1's.
        var m = s.S.skidmarks;
        Assert.Equal(new[] { m[0].posl, m[0].posr, m[1].posl, m[1].posr }, mesh.vertices.Take(4));
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.up, n));
    }

    [Fact]
    public void Past_the_ring_the_oldest_marks_are_overwritten_and_nothing_joins_across_them()
    {
        using var s = new Strip(maxMarks: 4);
        var ids = s.Trail(6);
        Assert.Equal(5, ids[^1]);
        Assert.Equal(6, s.S.numMarks);
        // Slots 0 and 1 now hold marks 4 and 5.
        Assert.Equal(new Vector3(0f, 0.02f, 4f), s.S.skidmarks[0].pos);
        Assert.Equal(new Vector3(0f, 0.02f, 5f), s.S.skidmarks[1].pos);
        s.H.Step();
        var v = s.Mesh.vertices;
        // Only 3→4 and 4→5 are drawn: mark 2 joined mark 1, whose slot mark 5 took, so that
        // quad would span the strip from z 5 back to z 2.
        Assert.Equal(8, v.Length);
        for (int q = 0; q < v.Length; q += 4)
            Assert.Equal(1f, v[q + 2].z - v[q].z, 4);
        Assert.Equal(new[] { 3f, 4f }, new[] { v[0].z, v[4].z }.Order());
    }
}
