/*
 * Checks transform arithmetic and the rules of the parent-child tree. The pose tests use right
 * angles and simple scales so that expected values can be worked out by hand, and they compare
 * through Near because rotation arithmetic rounds. The tree tests cover lookup by path, refused
 * cycles and how an inactive parent affects its children.
 */
namespace Ironyard.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance applies to the whole vector and not to each axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_the_hierarchy()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns forward into world right. The child's (0, 0, 1) is doubled by
        // the scale, turned to (2, 0, 0) and added to the parent's position, which gives (12, 0,
        // 0).
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1); // one unit forward of the parent, scaled by 2

        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.right, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Near(Vector3.right, parent.TransformDirection(Vector3.forward));
        // A vector takes on the parent's scale and comes out 2 long, while the direction above is
        // only rotated and keeps length 1.
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.forward));
        Near(Vector3.forward, parent.InverseTransformDirection(Vector3.right));

        parent.position = Vector3.zero; // moving the parent moves the cached child
        Near(new Vector3(2, 0, 0), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_pose_as_asked(bool worldStays)
    {
        var parent = new GameObject("parent").transform;
        parent.SetPositionAndRotation(new Vector3(5, 1, -2), Quaternion.Euler(0, 45, 0));
        var t = new GameObject("t").transform;
        t.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30));
        var worldPos = t.position; var worldRot = t.rotation;

        t.SetParent(parent, worldStays);
        if (worldStays)
        {
            Near(worldPos, t.position);
            // Compared by angle because a quaternion and its negative describe the same rotation,
            // so comparing components could fail wrongly.
            Assert.True(Quaternion.Angle(worldRot, t.rotation) < 0.01f);
        }
        else
        {
            // Without keeping the world pose, the same numbers are reread as local, so the object
            // moves to wherever the parent maps them.
            Near(new Vector3(1, 2, 3), t.localPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.position);
        }
        Assert.Same(parent, t.parent);
        Assert.Same(parent, t.root);
    }

    [Fact]
    public void Euler_angles_read_back_in_zero_to_360()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(-10, -90, 370);
        var e = t.eulerAngles;
        Assert.InRange(e.x, 0f, 360f); Assert.InRange(e.y, 0f, 360f); Assert.InRange(e.z, 0f, 360f);
        // Each angle wraps by a full turn: -10 becomes 350, -90 becomes 270 and 370 becomes 10.
        // The looser tolerance allows for the trip through a quaternion.
        Near(new Vector3(350, 270, 10), e, 1e-2f);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_differ_once_tilted()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.rotation = b.rotation = Quaternion.Euler(0, 0, 90); // rolled: local up is world left
        // The same yaw is applied about two different axes: the object's own up, which now points
        // to world left, and the world's up.
        a.Rotate(0, 90, 0, Space.Self);
        b.Rotate(0, 90, 0, Space.World);
        Near(Vector3.left, a.up);           // self yaw keeps the rolled up axis
        Near(Vector3.right, b.forward);     // world yaw turns forward to world right
        Near(Vector3.up, b.right);          // the rolled right axis (world up) is unmoved by a yaw about it
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_ignores_its_own_position()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.forward, t.forward);
        t.LookAt(new Vector3(-3, 0, 1));
        Near(Vector3.left, t.forward);
        var before = t.rotation;
        // A target at its own position gives no direction to face, so the rotation must stay
        // exactly as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void Find_by_name_and_path_includes_inactive_children()
    {
        var root = new GameObject("Tile").transform;
        var bg = new GameObject("BG").transform; bg.SetParent(root);
        var img = new GameObject("Image").transform; img.SetParent(bg);
        img.gameObject.SetActive(false);
        Assert.Same(bg, root.Find("BG"));
        Assert.Same(img, root.Find("BG/Image"));
        // Find starts from direct children and follows the path given, so a grandchild needs
        // "BG/Image". FindDeep searches further down by name alone.
        Assert.Null(root.Find("Image"));
        Assert.Null(root.Find("BG/Nope"));
        Assert.Same(img, root.FindDeep("Image"));
        // Counts direct children only; Image belongs to BG.
        Assert.Equal(1, root.childCount);
        Assert.Same(bg, root.GetChild(0));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Would close a loop in the tree, which any walk up through the parents could never leave.
        // The call is refused with a log line and a stays at the top.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.True(_h.Logged("own descendant"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_in_hierarchy()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var t = new GameObject("t");
        t.transform.SetParent(hidden.transform);
        Assert.False(t.activeInHierarchy);
        t.transform.SetParent(null);
        // Comes back as active once detached, so the hidden parent only masked the object and did
        // not clear its own active flag.
        Assert.True(t.activeInHierarchy);
    }
}
