/*
 * Checks what happens when bodies meet: resting, collision messages, filtering, materials,
 * kinematic pushing and compound bodies. The Build helpers create grounds and bodies, the harness
 * steps the simulation, and the tests then read positions, velocities or the messages collected by
 * NoticeLog. Expected heights assume a ground whose top is at y = 0. Where contact must not
 * happen, a body has to fall below -2, well under the floor it would otherwise rest on.
 */
namespace Ironyard.Engine.Tests.PhysicsWorld;

public class ContactTests
{
    [Theory]
    [InlineData("mesh")]
    [InlineData("box")]
    public void Bodies_of_every_shape_come_to_rest_on_the_ground(string ground)
    {
        using var h = new EngineHarness();
        if (ground == "mesh") Build.MeshGround(); else Build.BoxGround();
        var box = Build.Box(new Vector3(-3f, 2f, 0f));
        var ball = Build.Sphere(new Vector3(0f, 2f, 0f), 0.5f);
        var capsule = new GameObject("Capsule");
        capsule.transform.position = new Vector3(3f, 2f, 0f);
        // Turned on its side, the capsule rests at its radius of 0.25 rather than at half its
        // height.
        capsule.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        var crb = capsule.AddComponent<Rigidbody>();
        var cap = capsule.AddComponent<CapsuleCollider>();
        cap.radius = 0.25f;
        cap.height = 2f;
        h.Advance(4f);
        Assert.Equal(0.5f, box.position.y, 1);
        Assert.Equal(0.5f, ball.position.y, 1);
        Assert.Equal(0.25f, crb.position.y, 1);
        Assert.True(box.velocity.magnitude < 0.05f);
    }

    [Fact]
    public void A_ball_landing_reports_one_enter_with_contact_and_impact_then_one_exit_on_bounce_away()
    {
        using var h = new EngineHarness();
        var floor = Build.BoxGround();
        var ball = Build.Sphere(new Vector3(0f, 3f, 0f), 0.5f);
        var log = ball.gameObject.AddComponent<NoticeLog>();
        var floorLog = floor.gameObject.AddComponent<NoticeLog>();
        h.Advance(1.5f);
        // The same landing is read from both sides, and each log must hold one enter that names
        // the other object.
        Assert.Equal(1, log.Count("CollisionEnter Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter Ball"));
        var c = log.Collisions[0];
        Assert.Same(floor, c.collider);
        Assert.Same(floor.gameObject, c.gameObject);
        // The floor has no Rigidbody, so the ball's report has none, while the floor's report
        // below names the ball's.
        Assert.Null(c.rigidbody);
        Assert.True(c.contactCount >= 1);
        var contact = c.GetContact(0);
        Assert.Equal(0f, contact.point.y, 1);
        Assert.True(contact.normal.y > 0.9f, $"normal toward the ball {contact.normal}");
        Assert.Same(ball.GetComponent<Collider>(), contact.thisCollider);
        // The velocity is that of the other object as seen from the ball, so the floor seems to
        // come up and y is positive. The normal likewise points toward the object that gets the
        // report, up for the ball and down for the floor.
        Assert.True(c.relativeVelocity.y > 4f, $"floor seen coming up {c.relativeVelocity}");
        Assert.True(c.impulse.y > 0f);
        var seen = floorLog.Collisions[0];
        Assert.Same(ball, seen.rigidbody);
        Assert.True(seen.GetContact(0).normal.y < -0.9f);

        // Launches the ball so that the contact breaks and one exit reaches each side. At 10 m/s
        // it is in the air for about two seconds under normal gravity, so the three seconds below
        // include a second landing.
        ball.velocity = new Vector3(0f, 10f, 0f);
        h.Step(3);
        Assert.Equal(1, log.Count("CollisionExit Floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit Ball"));
        h.Advance(3f);
        Assert.Equal(2, log.Count("CollisionEnter Floor"));
    }

    [Fact]
    public void A_trigger_collider_lets_bodies_through_and_ignored_layers_do_not_touch()
    {
        using var h = new EngineHarness();
        // The two cases stand 20 units apart so that they cannot affect each other.
        Build.StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Ghost floor", trigger: true);
        var passes = Build.Box(new Vector3(0f, 2f, 0f), name: "Passes");
        var floor = Build.StaticBox(new Vector3(20f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Layered floor");
        floor.gameObject.layer = 9;
        var ignored = Build.Box(new Vector3(20f, 2f, 0f), name: "Ignored");
        ignored.gameObject.layer = 8;
        Physics.IgnoreLayerCollision(8, 9);
        // The pair was set as (8, 9) and is read as (9, 8), since the rule must not depend on the
        // order of the layers.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        h.Advance(1.5f);
        Assert.True(passes.position.y < -2f);
        Assert.True(ignored.position.y < -2f);
    }

    [Fact]
    public void Ignore_collision_between_two_colliders_and_detect_collisions_off()
    {
        using var h = new EngineHarness();
        var floor = Build.BoxGround();
        var a = Build.Box(new Vector3(0f, 2f, 0f), name: "A");
        var b = Build.Box(new Vector3(3f, 2f, 0f), name: "B");
        // This switches off a single pair of colliders, while detectCollisions on the next line
        // takes the whole body out of contact. Both bodies stand over the same floor, which stays
        // solid.
        Physics.IgnoreCollision(a.GetComponent<Collider>()!, floor);
        b.detectCollisions = false;
        h.Advance(1.5f);
        Assert.True(a.position.y < -2f);
        Assert.True(b.position.y < -2f);
    }

    [Fact]
    public void Bounciness_and_friction_come_from_the_materials()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        var bouncy = Build.Sphere(new Vector3(0f, 3f, 0f));
        bouncy.GetComponent<Collider>()!.material.bounciness = 1f;
        var dead = Build.Sphere(new Vector3(5f, 3f, 0f));
        // Combining by minimum lets the zero friction win whatever the floor's material has; an
        // average would leave some friction.
        var ice = new PhysicMaterial { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var skate = Build.Box(new Vector3(-5f, 0.5f, 0f), name: "Skate");
        skate.GetComponent<Collider>()!.sharedMaterial = ice;
        var crate = Build.Box(new Vector3(-5f, 0.5f, 5f), name: "Crate");
        h.Step(10);
        skate.velocity = crate.velocity = new Vector3(5f, 0f, 0f);
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            h.Step();
            // The early steps are skipped because the ball starts at 3, which would satisfy the
            // height check without any bounce.
            if (i > 40) highest = Math.Max(highest, bouncy.position.y);
        }
        Assert.True(highest > 1.2f, $"bounced to {highest}");
        Assert.True(dead.position.y < 0.55f, $"dead ball at {dead.position.y}");
        // Both boxes start at 5 m/s on the same ground, so the difference in speed comes from the
        // material.
        Assert.True(skate.velocity.x > crate.velocity.x + 1.5f, $"on ice {skate.velocity}");
        Assert.True(crate.velocity.x < 0.1f, $"with friction {crate.velocity}");
    }

    [Fact]
    public void A_kinematic_body_moved_each_step_pushes_a_dynamic_one()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        var pusher = Build.Box(new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f), name: "Pusher");
        pusher.isKinematic = true;
        var crate = Build.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        h.Step(5);
        // Fifty moves of 0.05 take the pusher from -2 to exactly 0.5, so the crate must not slow
        // it. Its front face ends at x = 1, and a crate that stayed at 0 would overlap it.
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0f, 0f));
            h.Step();
        }
        Assert.Equal(0.5f, pusher.position.x, 2);
        Assert.True(crate.position.x > 0.9f, $"crate at {crate.position}");
    }

    [Fact]
    public void Compound_colliders_on_children_move_with_one_body()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // The ends sit at equal distances either side of the root, so the body lands level at the
        // sphere radius of 0.4 and its centre of mass stays at zero. Both child colliders must
        // report the root's body as their own.
        foreach (float x in new[] { -1f, 1f })
        {
            var end = new GameObject("End");
            end.transform.SetParent(root.transform, false);
            end.transform.localPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().radius = 0.4f;
        }
        h.Advance(3f);
        Assert.Equal(0.4f, rb.position.y, 1);
        Assert.Equal(Vector3.zero, rb.centerOfMass);
        foreach (var c in root.GetComponentsInChildren<Collider>()) Assert.Same(rb, c.attachedRigidbody);
    }
}
