/*
 * Builds simple standing figures out of coloured boxes: the two public methods choose name, tag
 * and body colour, and `Figure` assembles the object from them.
 */
namespace Ironyard.Content.Combat;

// Stand-in until the combat content lands: plain figures with the tags the game compares.
public static class Fighters
{
    public static GameObject Gang(Vector3 at, float yaw, bool armed) => Figure("Gang Member", "Enemy", at, yaw, new Color(0.55f, 0.12f, 0.12f));

    public static GameObject Officer(Vector3 at, float yaw) => Figure("Police Officer", "Police", at, yaw, new Color(0.10f, 0.20f, 0.45f));

    static GameObject Figure(string name, string tag, Vector3 at, float yaw, Color colour)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // The origin is at the feet: a capsule 1.8 high centred at 0.9 spans 0 to 1.8, and the
        // head box ends at 1.65 + 0.14 = 1.79. `at` must therefore be a point on the ground, not
        // the middle of the body.
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.8f;
        cap.center = new Vector3(0f, 0.9f, 0f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.15f, 0f), new Vector3(0.5f, 0.7f, 0.3f), colour);
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.8f, 0.25f), new Color(0.12f, 0.12f, 0.14f));
        b.AddBox(new Vector3(0f, 1.65f, 0f), new Vector3(0.26f, 0.28f, 0.26f), new Color(0.85f, 0.66f, 0.52f));
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, name);
        return go;
    }
}
