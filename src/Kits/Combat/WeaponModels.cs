namespace Ironyard.Kits.Combat;

/// <summary>The pistol in a character's right hand, hung on the forearm bone with a "Muzzle" point at the barrel's end.</summary>
public static class WeaponModels
{
    public const string PistolName = "Pistol", MuzzleName = "Muzzle";

    static Mesh? _pistol;
    static Material? _material;

    /// <summary>The bone of that name anywhere under <paramref name="root"/>, or null.</summary>
    public static Transform? FindBone(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindBone(root.GetChild(i), name) is { } t) return t;
        return null;
    }

    static Mesh PistolMesh()
    {
        if (_pistol is { IsAlive: true }) return _pistol;
        // Built along the forearm bone: its −Y runs from elbow to hand, so the barrel points down −Y
        // and the grip sits in the fist; +Z is the back of the hand's far side (the gun's top).
        var b = new MeshBuilder();
        var steel = new Color(0.13f, 0.14f, 0.16f);
        var dark = new Color(0.07f, 0.07f, 0.08f);
        b.AddBox(new Vector3(0f, -0.37f, 0.045f), new Vector3(0.034f, 0.19f, 0.045f), steel);   // slide and barrel
        b.AddBox(new Vector3(0f, -0.465f, 0.045f), new Vector3(0.018f, 0.012f, 0.018f), dark);   // the bore
        b.AddBox(new Vector3(0f, -0.31f, -0.005f), new Vector3(0.03f, 0.05f, 0.1f), dark);       // grip in the fist
        b.AddBox(new Vector3(0f, -0.35f, 0.012f), new Vector3(0.012f, 0.03f, 0.03f), dark);      // trigger guard
        b.AddBox(new Vector3(0f, -0.44f, 0.072f), new Vector3(0.008f, 0.012f, 0.01f), dark);     // front sight
        return _pistol = b.ToMesh("Pistol");
    }

    /// <summary>Hangs a pistol on <paramref name="forearm"/> (built hidden when <paramref name="shown"/> is false).</summary>
    public static GameObject AttachPistol(Transform forearm, int layer, bool shown)
    {
        var gun = new GameObject(PistolName) { layer = layer };
        gun.transform.SetParent(forearm, false);
        gun.AddComponent<MeshFilter>().sharedMesh = PistolMesh();
        gun.AddComponent<MeshRenderer>().sharedMaterial = _material is { IsAlive: true } ? _material : (_material = Material.Lit(Color.white, "Gunmetal"));
        var muzzle = new GameObject(MuzzleName);
        muzzle.transform.SetParent(gun.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, -0.48f, 0.045f);
        muzzle.transform.localRotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        gun.SetActive(shown);
        return gun;
    }
}
