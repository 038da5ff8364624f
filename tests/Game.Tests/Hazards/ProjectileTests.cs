/*
 * Checks when fireballs and spirit bombs move, what they kill and when they vanish, and how far a
 * kill message travels. Projectiles and targets come from HazardFixtures, and the EngineHarness
 * moves time on in slices that end just before or just after an expected event. Deaths are read
 * from KillCounter, which adds one per message, so a count of 1 also proves that no second message
 * came. The slices add up within a test, so changing one shifts the checks after it.
 */
using Ironyard.Game.Hazards;
using Ironyard.Kits.City;
using static Ironyard.Game.Tests.Hazards.HazardFixtures;

namespace Ironyard.Game.Tests.Hazards;

/// <summary>Fireballs, spirit bombs and the kill message they send.</summary>
public class ProjectileTests
{
    const int Layer = 3;
    /// <summary>
    /// The mask holds the bit of layer 3 alone; layer 6 serves below as the layer outside it.
    /// </summary>
    static readonly LayerMask Mask = new(1 << Layer);

    [Fact]
    public void A_fireball_waits_flies_bursts_once_and_is_gone_two_seconds_after_it_was_made()
    {
        using var h = new EngineHarness();
        // Beside the flight line, within the kill sphere of the burst but never touched by the ball.
        var near = Target("Near", new Vector3(1.2f, 1f, 0.6f), Layer, 0.4f);
        // The burst comes at z 0.15. Near's closest point is then about 1.03 m away, inside the
        // 1.3 m radius, while Far's nearest face is 5.8 m to the side.
        var far = Target("Far", new Vector3(6f, 1f, 0.6f), Layer, 0.4f);
        var f = FireBall(new Vector3(0f, 1f, 0f), delay: 1f, speed: 1f, radius: 1.3f, Mask, Mask);
        var go = f.gameObject;
        // Kept to tell the template from its copy: the burst puts the spawned explosion into
        // f.Explosion, which is how the test notices it.
        var template = f.Explosion!;

        h.Advance(0.96f);
        Assert.False(f.Flag);
        Assert.Equal(0f, go.transform.position.z, 3);
        Assert.Equal(0, near.Deaths);

        h.Advance(0.1f); // 1.06 s: flying, not burst yet
        Assert.True(f.Flag);
        Assert.InRange(go.transform.position.z, 0.02f, 0.1f);
        Assert.Same(template, f.Explosion);
        Assert.Equal(0, near.Deaths);

        h.Advance(0.12f); // 1.18 s: burst at 1.15
        Assert.Equal(1, near.Deaths);
        Assert.Equal(0, far.Deaths);
        Assert.NotSame(template, f.Explosion);
        var copy = f.Explosion!.gameObject;
        Assert.True(copy.activeSelf);
        Assert.Null(copy.transform.parent);
        Assert.Equal(Quaternion.identity, copy.transform.rotation);

        // The burst does not stop the ball: 0.88 s after the one second wait, at 1 m/s, it should
        // be near z 0.88.
        h.Advance(0.7f); // 1.88 s: still flying on
        Assert.True(go.IsAlive);
        Assert.True(f.Flag);
        float z = go.transform.position.z;
        Assert.InRange(z, 0.8f, 0.95f);

        h.Advance(0.16f); // 2.04 s: gone
        Assert.False(go.IsAlive);
        Assert.True(copy.IsAlive);
        Assert.Equal(1, near.Deaths);
        // Now at 3.24 s, past the 3.15 s at which a copy spawned at 1.15 s is due to go.
        h.Advance(1.2f); // the explosion goes 2 s after the burst
        Assert.False(copy.IsAlive);
    }

    /// <summary>
    /// In the last row the wall's face is 0.3 m away and the ball's radius 0.2 m, so they meet
    /// after 0.1 m, at about 0.125 s. That is ahead of the burst at 0.25 s, hence no explosion.
    /// </summary>
    public static IEnumerable<object[]> Contacts() => new[]
    {
        // layer of what it touches, how far off, bursts on the touch, explosions spawned
        new object[] { Layer, 2f, true, 1 },   // its own burst at 0.25 s, then the touch ends it
        new object[] { 6, 2f, false, 1 },      // passes on, still flying
        new object[] { Layer, 0.8f, true, 0 }, // touched before its own burst: gone at once, no explosion
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_fireball_bursts_only_on_a_touch_with_a_layer_of_its_explode_mask(int targetLayer, float distance, bool bursts, int explosions)
    {
        using var h = new EngineHarness();
        // The kill sphere reaches both layers; only the explode mask decides whether a touch bursts it.
        var reach = new LayerMask((1 << Layer) | (1 << 6));
        var wall = Target("Wall", new Vector3(0f, 1f, distance), targetLayer);
        // The ball's own burst comes at 0.25 s, 0.6 m out: short of a wall 2 m off (touched at about 0.43 s).
        var f = FireBall(new Vector3(0f, 1f, 0f), delay: 0.1f, speed: 4f, radius: 0.05f, Mask, reach);
        var go = f.gameObject;
        h.Advance(0.6f);
        if (bursts)
        {
            Assert.False(go.IsAlive);
            // The component can still be read after its object is destroyed, and the touch has
            // cleared its flag.
            Assert.False(f.Flag);
            Assert.Equal(1, wall.Deaths);
        }
        else
        {
            Assert.True(go.IsAlive);
            Assert.True(f.Flag);
            Assert.Equal(0, wall.Deaths);
        }
        // Spawned copies carry the "(Clone)" suffix, so the template under a ball still flying is
        // not counted.
        Assert.Equal(explosions, Object.FindObjectsOfType<Transform>().Count(t => t.name == "Explosion(Clone)"));
    }

    [Fact]
    public void The_kill_message_reaches_the_hit_object_and_every_parent_and_nobody_answering_is_fine()
    {
        using var h = new EngineHarness();
        var root = new GameObject("Root").AddComponent<KillCounter>();
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform, false);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform, false);
        var leafCounter = leaf.AddComponent<KillCounter>();
        // A second child of the root: the message must climb from the leaf without coming down
        // another branch.
        var sibling = new GameObject("Sibling").AddComponent<KillCounter>();
        sibling.transform.SetParent(root.transform, false);

        KillMessage.Send(leaf);
        Assert.Equal(1, leafCounter.Deaths);
        Assert.Equal(1, root.Deaths);
        Assert.Equal(0, sibling.Deaths);
        // An object with no receiver anywhere up its line: nothing happens, nothing is logged.
        KillMessage.Send(new GameObject("Nobody"));
        Assert.False(h.Logged("[Error]"));
        Assert.False(h.Logged("[Warning]"));
    }

    [Fact]
    public void A_burst_and_a_spirit_bomb_kill_through_a_child_collider_up_to_its_owner()
    {
        using var h = new EngineHarness();
        // The collider and the masked layer are on the child, while the counter goes on the
        // parent, so a kill counts just when the message climbs.
        GameObject Owner(string name, Vector3 at)
        {
            var owner = new GameObject(name);
            owner.transform.position = at;
            owner.AddComponent<Rigidbody>().isKinematic = true;
            var part = new GameObject("Part") { layer = Layer };
            part.transform.SetParent(owner.transform, false);
            part.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
            return owner;
        }
        var burstOwner = Owner("BurstOwner", new Vector3(10f, 1f, 0f)).AddComponent<KillCounter>();
        // Parked 50 m up with a 5 s wait and no speed, so the explosion spawned by hand is the
        // sole thing that can kill here.
        var fire = FireBall(new Vector3(0f, 50f, 0f), 5f, 0f, 0.8f, Mask, Mask);
        fire.SpawnExplosion(burstOwner.transform);
        Assert.Equal(1, burstOwner.Deaths);

        var bombOwner = Owner("BombOwner", new Vector3(0f, 1f, 3f)).AddComponent<KillCounter>();
        // The bomb's 0.5 m sphere meets the part's face at z 2.7 after 2.2 m, about 0.64 s in,
        // well within the 1.2 s.
        SpiritBomb(new Vector3(0f, 1f, 0f), delay: 0.2f, speed: 5f, Mask);
        h.Advance(1.2f);
        Assert.Equal(1, bombOwner.Deaths);
    }

    [Fact]
    public void A_pedestrian_answers_the_kill_message_with_a_fall()
    {
        using var h = new EngineHarness();
        Ground();
        var go = Pedestrian.Build(new PopulationModels(), 0);
        var p = go.GetComponent<Pedestrian>()!;
        int died = 0;
        p.Died.AddListener(() => died++);
        h.Step();
        // Sent to the model child, so the pedestrian on the parent has to be reached by climbing.
        KillMessage.Send(go.transform.Find("Model")!.gameObject);
        Assert.True(p.isDead);
        Assert.False(go.GetComponent<Rigidbody>()!.isKinematic);
        // A second message to one already dead must not raise Died again.
        KillMessage.Send(go);
        Assert.Equal(1, died);
    }

    [Fact]
    public void A_spirit_bomb_flies_through_several_targets_on_its_mask_and_spares_the_rest()
    {
        using var h = new EngineHarness();
        var a = Target("A", new Vector3(0f, 1f, 2f), Layer, 0.3f);
        var b = Target("B", new Vector3(0f, 1f, 4f), Layer, 0.3f);
        var other = Target("Other", new Vector3(0f, 1f, 3f), 6, 0.3f);
        // At 2.5 m/s after the half second wait, the bomb touches A at about 1.04 s and B at about
        // 1.84 s, with Other between them.
        var bomb = SpiritBomb(new Vector3(0f, 1f, 0f), delay: 0.5f, speed: 2.5f, Mask);
        var go = bomb.gameObject;
        h.Advance(0.48f);
        Assert.False(bomb.Flag);
        Assert.Equal(0f, go.transform.position.z, 3);
        h.Advance(2f);
        Assert.True(go.IsAlive);
        Assert.Equal(1, a.Deaths);
        Assert.Equal(1, b.Deaths);
        Assert.Equal(0, other.Deaths);
        // 3.08 s in all, just past the bomb's three second life.
        h.Advance(0.6f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_spirit_bomb_that_waits_longer_than_its_life_is_gone_before_it_ever_moves()
    {
        using var h = new EngineHarness();
        var start = new Vector3(0f, 1f, 0f);
        var bomb = SpiritBomb(start, delay: 3.2f, speed: 5f, Mask);
        var go = bomb.gameObject;
        // The frame limit makes a bomb that stays alive fail the check below instead of looping
        // forever.
        for (int frame = 0; frame < 250 && go.IsAlive; frame++)
        {
            Assert.False(bomb.Flag);
            Assert.Equal(start, go.transform.position);
            h.Step();
        }
        Assert.False(go.IsAlive);
        Assert.InRange(Time.time, 3f, 3.05f);
    }
}
