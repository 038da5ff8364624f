using Ironyard.Game.Hazards;
using Ironyard.Kits;

namespace Ironyard.Content.Hazards;

/// <summary>
/// The hazards' templates: knock-over street props (asleep until hit, home again 7 s after the
/// last hit), the trash pool, breakable bottles and their pieces, and the fire act's
/// fireball and spirit bomb with their explosion.
/// </summary>
public static class HazardPrefabs
{
    public enum Prop { Cone, Barrel, RedBarrel, Crate, Chair, NewsStand, BinBlue, BinGreen, BinRed, BinYellow }

    /// <summary>Masses stay under the traffic's light-body limit: a car shoves a prop aside and drives on.</summary>
    static (Mesh Mesh, Vector3 Size, float Mass) Shape(Prop p) => p switch
    {
        Prop.Cone => (HazardModels.Cone, new Vector3(0.38f, 0.67f, 0.38f), 3f),
        Prop.Barrel => (HazardModels.Barrel(HazardModels.BarrelBlue), new Vector3(0.58f, 0.9f, 0.58f), 30f),
        Prop.RedBarrel => (HazardModels.Barrel(HazardModels.BarrelRed), new Vector3(0.58f, 0.9f, 0.58f), 30f),
        Prop.Crate => (HazardModels.Crate, new Vector3(0.8f, 0.8f, 0.8f), 20f),
        Prop.Chair => (HazardModels.Chair, new Vector3(0.44f, 0.88f, 0.44f), 5f),
        Prop.NewsStand => (HazardModels.NewsStand, new Vector3(0.9f, 1.29f, 0.5f), 35f),
        _ => (HazardModels.Bin(BinColour(p)), new Vector3(0.58f, 1.02f, 0.68f), 14f),
    };

    public static bool IsBin(Prop p) => p >= Prop.BinBlue;

    static Color BinColour(Prop p) => HazardModels.Trash[Math.Clamp(p - Prop.BinBlue, 0, 3)].Colour;

    public static string BinTag(Prop p) => HazardModels.Trash[Math.Clamp(p - Prop.BinBlue, 0, 3)].Tag;

    /// <summary>Builds a knock-over prop of <paramref name="kind"/> with its feet at <paramref name="at"/>.</summary>
    public static GameObject Place(Prop kind, Vector3 at, float yaw, Transform? parent)
    {
        var (mesh, size, mass) = Shape(kind);
        var go = new GameObject(kind.ToString());
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.2f;
        rb.angularDrag = 0.6f;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.y / 2f, 0f);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = HazardModels.Lit;
        var prop = go.AddComponent<RigidObject>();
        if (IsBin(kind))
        {
            var mouth = new GameObject("Mouth");
            mouth.transform.SetParent(go.transform, false);
            mouth.transform.localPosition = new Vector3(0f, size.y + 0.35f, 0f);
            var spill = go.AddComponent<TrashDrop>();
            spill.myTag = BinTag(kind);
            spill.drop = mouth.transform;
            prop.Knocked.AddListener(spill.Spill);
        }
        go.SetActive(true);
        return go;
    }

    // ---- trash -----------------------------------------------------------------------------

    /// <summary>The scene's pool: one bag of each colour, hidden until a bin spills it, hidden again 2 s later.</summary>
    public static MRigidbodies TrashPool(Transform? parent)
    {
        var root = new GameObject("TrashPool");
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        var pool = root.AddComponent<MRigidbodies>();
        var bags = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var (tag, colour) = HazardModels.Trash[i];
            var bag = new GameObject(tag) { tag = tag };
            bag.SetActive(false);
            bag.transform.SetParent(root.transform, false);
            var rb = bag.AddComponent<Rigidbody>();
            rb.mass = 2f;
            rb.angularDrag = 1f;
            var box = bag.AddComponent<BoxCollider>();
            box.size = new Vector3(0.4f, 0.42f, 0.36f);
            box.center = new Vector3(0f, 0.21f, 0f);
            var model = new GameObject("Model");
            model.transform.SetParent(bag.transform, false);
            model.AddComponent<MeshFilter>().sharedMesh = HazardModels.TrashBag(colour);
            model.AddComponent<MeshRenderer>().sharedMaterial = HazardModels.Lit;
            bag.AddComponent<MTRigid>();
            bags[i] = bag;
        }
        pool.blueTrashRigidBody = bags[0];
        pool.greenTrashRigidBody = bags[1];
        pool.redTrashRigidBody = bags[2];
        pool.yellowTrashRigidBody = bags[3];
        root.SetActive(true);
        return pool;
    }

    // ---- bottles ---------------------------------------------------------------------------

    /// <summary>
    /// A bottle standing at <paramref name="at"/> that breaks when walked or driven into or hit by something thrown.
    /// Its trigger is the glass's own box unless <paramref name="reach"/> (centre and size, local) widens it to take in
    /// the table or counter it stands on, so bumping into that breaks it too.
    /// </summary>
    public static GameObject Bottle(Vector3 at, Color glass, Transform? parent, (Vector3 Centre, Vector3 Size)? reach = null)
    {
        var go = new GameObject("Bottle");
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        // A trigger a little larger than the glass, held by a kinematic body so static neighbours do not count.
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = reach?.Size ?? new Vector3(0.2f, 0.26f, 0.2f);
        box.center = reach?.Centre ?? new Vector3(0f, 0.16f, 0f);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = HazardModels.Bottle(glass);
        model.AddComponent<MeshRenderer>().sharedMaterial = HazardModels.Lit;
        var b = go.AddComponent<BottleBreak>();
        b.glass = glass;
        b.model = model;
        go.SetActive(true);
        return go;
    }

    static readonly Dictionary<Color, Prefab> Broken = new();

    /// <summary>Five glass pieces in a bottle's place, each its own small body; <see cref="BrokenBottle.RandomVelocities"/> throws them.</summary>
    public static Prefab BrokenBottle(Color glass)
    {
        if (Broken.TryGetValue(glass, out var p)) return p;
        return Broken[glass] = new Prefab("BrokenBottle", root =>
        {
            var bottle = root.AddComponent<BrokenBottle>();
            var pieces = new GameObject[5];
            for (int i = 0; i < pieces.Length; i++)
            {
                var piece = new GameObject($"Piece{i + 1}");
                piece.transform.SetParent(root.transform, false);
                piece.transform.localPosition = new Vector3((i % 2 - 0.5f) * 0.03f, 0.04f + i * 0.045f, (i % 3 - 1) * 0.02f);
                piece.transform.localRotation = Quaternion.Euler(i * 37f, i * 71f, i * 23f);
                var rb = piece.AddComponent<Rigidbody>();
                rb.mass = 0.05f;
                rb.angularDrag = 0.5f;
                piece.AddComponent<BoxCollider>().size = new Vector3(0.07f, 0.09f, 0.045f);
                piece.AddComponent<MeshFilter>().sharedMesh = HazardModels.Shard(i == 4 ? new Color(0.95f, 0.92f, 0.80f) : glass);
                piece.AddComponent<MeshRenderer>().sharedMaterial = HazardModels.Lit;
                pieces[i] = piece;
            }
            bottle.pieces = pieces;
        });
    }

    // ---- fireball and spirit bomb ------------------------------------------------------------

    /// <summary>What a burst and a spirit bomb kill: the default layer (people), the player and vehicles.</summary>
    public static LayerMask KillLayers => new((1 << 0) | (1 << PlayerKit.PlayerLayer) | (1 << 9));

    static Prefab? _fireBall, _spiritBomb;

    /// <summary>
    /// A fireball of the fire act: hangs 0.6 s in the performer's hands, flies at 3 m/s, bursts
    /// 0.15 s later with a 1.4 m kill sphere and flies on until it is gone at 2 s.
    /// </summary>
    public static Prefab FireBall => _fireBall ??= new Prefab("FireBall", root =>
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = 0.5f;
        root.AddComponent<SphereCollider>().radius = 0.22f;
        var ball = GlowBall(root.transform, "Ball", "FireBall", 0.22f, HazardModels.FireGlow);
        var trail = Sparks(root, 45f, 0.45f, 0.6f, 0.35f, 0.05f, new Color(1f, 0.75f, 0.25f, 0.9f), new Color(0.9f, 0.2f, 0.05f, 0f), new Vector3(0f, 1.2f, 0f));

        var fire = root.AddComponent<FireBallHandler>();
        fire.zSpeed = 3f;
        fire.DelayMove = 0.6f;
        fire.radius = 1.4f;
        fire.Explodelayer = KillLayers;
        fire.ExplosionTriggerLayers = KillLayers;
        fire.Explosion = Explosion(root.transform).transform;
    });

    /// <summary>A sparks emitter on <paramref name="go"/>, spraying every way.</summary>
    static ParticleEmitter Sparks(GameObject go, float rate, float lifetime, float speed, float startSize, float endSize, Color from, Color to, Vector3 gravity)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.material = HazardModels.Sparks;
        e.rate = rate;
        e.lifetime = lifetime;
        e.speed = speed;
        e.spread = 180f;
        e.startSize = startSize;
        e.endSize = endSize;
        e.startColor = from;
        e.endColor = to;
        e.gravity = gravity;
        return e;
    }

    /// <summary>A glowing ball child of <paramref name="parent"/>.</summary>
    static GameObject GlowBall(Transform parent, string name, string mesh, float radius, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = HazardModels.Ball(mesh, Color.white, radius);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>The burst's look, an inactive template under <paramref name="parent"/>: sparks and a swelling flash.</summary>
    public static GameObject Explosion(Transform? parent)
    {
        var go = new GameObject("Explosion");
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var sparks = Sparks(go, 0f, 0.8f, 5f, 0.5f, 0.1f, new Color(1f, 0.8f, 0.3f, 1f), new Color(0.8f, 0.15f, 0.05f, 0f), new Vector3(0f, -3f, 0f));
        sparks.maxParticles = 60;
        var flash = GlowBall(go.transform, "Flash", "Flash", 0.5f, HazardModels.Flash);
        var burst = go.AddComponent<ExplosionBurst>();
        burst.sparks = sparks;
        burst.flash = flash.transform;
        return go;
    }

    /// <summary>
    /// A spirit bomb: hangs 0.5 s, then drifts at 2 m/s through everything, killing what on the
    /// kill layers its 0.5 m trigger ball passes, until it is gone at 3 s.
    /// </summary>
    public static Prefab SpiritBomb => _spiritBomb ??= new Prefab("SpiritBomb", root =>
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var ball = GlowBall(root.transform, "Ball", "SpiritBomb", 0.4f, HazardModels.SpiritGlow);
        var glow = Sparks(root, 30f, 0.6f, 0.8f, 0.5f, 0.1f, new Color(0.6f, 0.9f, 1f, 0.8f), new Color(0.3f, 0.4f, 1f, 0f), Vector3.zero);

        var bomb = root.AddComponent<SpiritBombHandler>();
        bomb.zSpeed = 2f;
        bomb.DelayMove = 0.5f;
        bomb.radius = sphere.radius;
        bomb.Explodelayer = KillLayers;
        bomb.ExplosionTriggerLayers = KillLayers;
    });
}
