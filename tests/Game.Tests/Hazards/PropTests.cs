/*
 * Follows props, trash bags and bottles from the knock to the moment the scene is tidy again. A
 * prop is placed, left a few steps to fall asleep, then hit through a real collision or by calling
 * Hit with a tagged object; isRunning shows that its way home is pending, and about seven seconds
 * after the last hit it must be back. The trash tests need a pool in the scene before a bag can
 * drop. Most waits stop a tenth or two either side of a deadline, so the steps before them matter.
 */
using Ironyard.Content.Hazards;
using Ironyard.Game.Hazards;
using Ironyard.Kits;
using static Ironyard.Game.Tests.Hazards.HazardFixtures;
using Prop = Ironyard.Content.Hazards.HazardPrefabs.Prop;

namespace Ironyard.Game.Tests.Hazards;

/// <summary>Knock-over props, the trash pool and broken bottles, on the real physics.</summary>
public class PropTests
{
    /// <summary>
    /// One centimetre of slack covers the small settling of a body on the ground.
    /// </summary>
    static bool AtHome(GameObject prop, Vector3 home) => Vector3.Distance(prop.transform.position, home) < 0.01f;

    [Fact]
    public void A_prop_hit_again_five_seconds_after_the_first_goes_home_seven_seconds_after_the_second()
    {
        using var h = new EngineHarness();
        Ground();
        var home = new Vector3(2f, 0f, 3f);
        var go = HazardPrefabs.Place(Prop.Crate, home, 30f, null);
        var prop = go.GetComponent<RigidObject>()!;
        var rb = prop.rigid!;
        var player = new GameObject("Player") { tag = "Player" };
        h.Step(3);
        Assert.True(rb.IsSleeping());

        // Hit starts the clock; the body is then moved and tipped by hand, so that being home
        // later proves a real return. No collision is needed.
        void Knock()
        {
            prop.Hit(player);
            rb.position = home + new Vector3(3f, 0f, 1f);
            rb.rotation = Quaternion.Euler(80f, 0f, 0f);
        }
        Knock();
        Assert.True(prop.isRunning);
        h.Advance(5f);
        Knock();
        h.Advance(2.1f); // 7.1 s after the first hit: not yet
        Assert.True(prop.isRunning);
        Assert.False(AtHome(go, home));
        // The second hit came at 5 s and restarts the seven seconds, so the return is due at 12 s,
        // not at 7 s.
        h.Advance(4.8f); // 11.9 s
        Assert.False(AtHome(go, home));
        h.Advance(0.2f); // 12.1 s: 7.1 s after the second
        Assert.False(prop.isRunning);
        Assert.True(AtHome(go, home), $"at {go.transform.position}");
        Assert.True(Quaternion.Angle(go.transform.rotation, Quaternion.Euler(0f, 30f, 0f)) < 0.1f);
        // Once home the prop must stay put and fall asleep again, not slide off with speed left
        // from the knock.
        h.Step(10);
        Assert.True(rb.IsSleeping());
        Assert.True(AtHome(go, home));
    }

    [Fact]
    public void A_traffic_car_knocks_a_prop_over_and_the_prop_is_back_home_asleep_seven_seconds_later()
    {
        using var h = new EngineHarness();
        Ground();
        var home = new Vector3(0f, 0f, 6f);
        var cone = HazardPrefabs.Place(Prop.Cone, home, 0f, null);
        // The tag is what makes this body count as traffic; without it the cone would move but not
        // be marked as knocked.
        var prop = cone.GetComponent<RigidObject>()!;
        // Driven like the traffic drives its cars: a kinematic body whose transform moves each frame.
        var car = new GameObject("Car") { tag = "Traffic" };
        var crb = car.AddComponent<Rigidbody>();
        crb.isKinematic = true;
        crb.mass = 1200f;
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.3f, 4f);
        box.center = new Vector3(0f, 0.85f, 0f);
        h.Step(3);
        Assert.True(prop.rigid!.IsSleeping());
        // The box's front starts at z 2, so there are 4 m to cover at 10 m/s before the cone at z
        // 6. The car then stops, and the wait below runs from there.
        for (int i = 0; i < 60; i++)
        {
            car.transform.position += new Vector3(0f, 0f, 10f * h.Dt);
            h.Step();
        }
        Assert.True(prop.isRunning);
        Assert.True(Vector3.Distance(cone.transform.position, home) > 1f);
        h.Advance(7.2f);
        Assert.False(prop.isRunning);
        Assert.True(AtHome(cone, home));
        Assert.True(prop.rigid.IsSleeping());
    }

    [Fact]
    public void The_player_walking_into_a_prop_pushes_it_and_it_comes_home()
    {
        using var h = new EngineHarness();
        Ground();
        var home = new Vector3(0f, 0f, 3f);
        var chair = HazardPrefabs.Place(Prop.Chair, home, 0f, null);
        var prop = chair.GetComponent<RigidObject>()!;
        var player = PlayerKit.Build(Vector3.zero);
        // The character's own movement is switched off, so the Move calls below are what drives
        // the controller.
        player.GetComponent<ThirdPersonCharacter>()!.enabled = false;
        player.AddComponent<PropPusher>();
        var cc = player.GetComponent<CharacterController>()!;
        h.Step(3);
        for (int i = 0; i < 90; i++)
        {
            // 3 m/s forwards, with a small push down each step to keep the controller on the
            // ground.
            cc.Move(new Vector3(0f, -0.02f, 3f * h.Dt));
            h.Step();
        }
        Assert.True(prop.isRunning);
        Assert.True(Vector3.Distance(chair.transform.position, home) > 0.5f, $"chair at {chair.transform.position}");
        // Longer than seven seconds from the last step, so even a push on that step has run its
        // time.
        h.Advance(7.5f);
        Assert.True(AtHome(chair, home));
    }

    [Fact]
    public void Only_the_player_traffic_and_a_prop_already_knocked_count_as_a_hit()
    {
        using var h = new EngineHarness();
        Ground();
        var a = HazardPrefabs.Place(Prop.Barrel, new Vector3(0f, 0f, 4f), 0f, null).GetComponent<RigidObject>()!;
        var b = HazardPrefabs.Place(Prop.Barrel, new Vector3(0f, 0f, 8f), 0f, null).GetComponent<RigidObject>()!;
        h.Step(3);
        // A box thrown by nobody in particular moves a barrel but does not send it home later.
        var thrown = new GameObject("Thrown");
        // Half a metre wide and centred at 0.45 m, the box starts clear of the ground and flies
        // straight at the first barrel.
        thrown.transform.position = new Vector3(0f, 0.45f, 1f);
        var trb = thrown.AddComponent<Rigidbody>();
        trb.mass = 20f;
        thrown.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        trb.velocity = new Vector3(0f, 0f, 8f);
        h.Advance(0.5f);
        // The box carries neither the Player nor the Traffic tag, so the barrel it strikes is not
        // marked.
        Assert.False(a.isRunning);
        // Knocked by the player, the first barrel passes the knock on to the one it rolls into.
        a.Hit(new GameObject("Player") { tag = "Player" });
        a.rigid!.WakeUp();
        // Speed set by hand rolls the marked barrel along z towards the second, 4 m further on;
        // the second is marked because what hits it is itself running.
        a.rigid.velocity = new Vector3(0f, 0f, 9f);
        h.Advance(1f);
        Assert.True(b.isRunning);
    }

    /// <summary>
    /// The tag asked for and the tag of the bag that should show. Wrong case, an unknown colour and
    /// an empty tag must show none.
    /// </summary>
    public static IEnumerable<object[]> TrashTags() => new[]
    {
        new object[] { "TrashBlue", "TrashBlue" },
        new object[] { "TrashGreen", "TrashGreen" },
        new object[] { "TrashRed", "TrashRed" },
        new object[] { "TrashYellow", "TrashYellow" },
        new object[] { "trashblue", "" },
        new object[] { "TRASHGREEN", "" },
        new object[] { "Trashred", "" },
        new object[] { "TrashYELLOW", "" },
        new object[] { "TrashPurple", "" },
        new object[] { "", "" },
    };

    [Theory]
    [MemberData(nameof(TrashTags))]
    public void ActivateTrash_drops_the_bag_of_exactly_its_tag_and_it_hides_two_seconds_later(string tag, string shown)
    {
        using var h = new EngineHarness();
        Ground();
        var pool = HazardPrefabs.TrashPool(null);
        var at = new GameObject("DropHere").transform;
        at.SetPositionAndRotation(new Vector3(5f, 1f, 2f), Quaternion.Euler(0f, 40f, 0f));
        // A step lets the pool start up before it is looked for through MRigidbodies.Instance.
        h.Step();
        Assert.Same(pool, MRigidbodies.Instance);
        pool.ActivateTrash(at, tag);
        var bags = new[] { pool.blueTrashRigidBody!, pool.greenTrashRigidBody!, pool.redTrashRigidBody!, pool.yellowTrashRigidBody! };
        // Joining the tags of the active bags checks two things at once: a wrong bag or a second
        // one changes the string, and no bag gives an empty one.
        Assert.Equal(shown, string.Concat(bags.Where(b => b.activeSelf).Select(b => b.tag)));
        // Cases without a bag end here, since Single would throw on an empty set.
        if (shown == "") return;
        var bag = bags.Single(b => b.activeSelf);
        Assert.Equal(at.position, bag.transform.position);
        h.Advance(1.9f);
        Assert.True(bag.activeSelf);
        h.Advance(0.2f);
        Assert.False(bag.activeSelf);
    }

    [Fact]
    public void A_bin_knocked_by_a_car_spills_its_own_colour()
    {
        using var h = new EngineHarness();
        Ground();
        var pool = HazardPrefabs.TrashPool(null);
        var bin = HazardPrefabs.Place(Prop.BinRed, new Vector3(0f, 0f, 2f), 0f, null);
        h.Step();
        bin.GetComponent<RigidObject>()!.Hit(new GameObject("Car") { tag = "Traffic" });
        // No step runs after Hit, so the bag has to be out by the time the call returns.
        Assert.True(pool.redTrashRigidBody!.activeSelf);
        Assert.False(pool.blueTrashRigidBody!.activeSelf);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(6f)]
    public void Broken_bottle_pieces_fly_up_and_towards_positive_x_and_z_within_the_multiplier(float mult)
    {
        using var h = new EngineHarness();
        var root = new GameObject("Broken");
        var bottle = root.AddComponent<BrokenBottle>();
        bottle.velMultiplier = mult;
        // No gravity, and tiny boxes half a metre apart, so nothing but RandomVelocities gives the
        // pieces speed.
        bottle.pieces = Enumerable.Range(0, 40).Select(i =>
        {
            var p = new GameObject($"Piece{i}");
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = new Vector3(i * 0.5f, 5f, 0f);
            p.AddComponent<Rigidbody>().useGravity = false;
            p.AddComponent<BoxCollider>().size = Vector3.one * 0.05f;
            return p;
        }).ToArray();
        h.Step();
        bottle.RandomVelocities();
        var v = bottle.pieces.Select(p => p.GetComponent<Rigidbody>()!.velocity).ToList();
        foreach (var u in v)
        {
            Assert.InRange(u.x, 0f, mult);
            Assert.InRange(u.y, 0f, mult);
            Assert.InRange(u.z, 0f, mult);
        }
        // Drawn per piece and per axis, not one number for all.
        Assert.True(v.Select(u => u.x).Distinct().Count() > 30);
        Assert.Contains(v, u => MathF.Abs(u.x - u.y) > mult * 0.1f);
        // The draws must spread over the range: for a multiplier of 2 the largest z has to pass
        // 1.6 and the smallest stay under 0.4. With 40 even draws, the chance that none lands in
        // the top fifth is about 1 in 7,500.
        Assert.True(v.Max(u => u.z) > mult * 0.8f && v.Min(u => u.z) < mult * 0.2f);
    }

    [Fact]
    public void A_bottle_breaks_when_the_player_walks_into_it_and_its_pieces_are_cleared_later()
    {
        using var h = new EngineHarness();
        Ground();
        var bottleGo = HazardPrefabs.Bottle(new Vector3(0f, 0f, 2f), HazardModels.Glass, null);
        var bottle = bottleGo.GetComponent<BottleBreak>()!;
        var player = PlayerKit.Build(Vector3.zero);
        player.GetComponent<ThirdPersonCharacter>()!.enabled = false;
        var cc = player.GetComponent<CharacterController>()!;
        h.Step(3);
        Assert.False(bottle.isBroken);
        // The walk ends on the step that breaks the bottle, which leaves the player standing in
        // its place for the check further down.
        for (int i = 0; i < 60 && !bottle.isBroken; i++)
        {
            cc.Move(new Vector3(0f, -0.02f, 3f * h.Dt));
            h.Step();
        }
        Assert.True(bottle.isBroken);
        // Held before the wait, so that it can be asked afterwards whether the pieces are gone.
        var pieces = bottle.lastPieces!;
        Assert.Equal(5, pieces.pieces.Length);
        h.Advance(pieces.timeBeforeDestroying + 0.1f);
        Assert.False(pieces.IsAlive);
        // No fresh bottle while the player stands in its place; one comes once they have gone.
        Assert.True(bottle.isBroken);
        player.transform.position = new Vector3(0f, 0f, -6f);
        // The restock is tried again at intervals, so one full interval after the player has left
        // is enough.
        h.Advance(bottle.retryRestock + 0.1f);
        Assert.False(bottle.isBroken);
        // A fresh bottle must also survive its first steps and not break again by itself.
        h.Step(5);
        Assert.False(bottle.isBroken);
    }
}
