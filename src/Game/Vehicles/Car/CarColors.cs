/*
 * Copies shader and colour from a palette entry onto two cached materials every frame, so a new
 * skinColorCurrentIndex shows at the next Update. Start has to run first, since it fetches the
 * materials that Update paints.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>Paints a car's two body renderers with the palette entry <see cref="skinColorCurrentIndex"/>.</summary>
public sealed class CarColors : Component
{
    public Renderer? skinPlate;
    public Renderer? facePlate;
    public Material? skinMat;
    public Material? faceMat;
    public Material[] skinColors = Array.Empty<Material>();
    public int skinColorCurrentIndex;
    public int skinColorOldIndex;

    protected override void Start()
    {
        if (skinPlate is not null) skinMat = skinPlate.material;
        if (facePlate is not null) faceMat = facePlate.sharedMaterial;
    }

    protected override void Update()
    {
        // An index outside the palette, such as 3 with three entries, leaves the present paint as
        // it is.
        if (skinColors.Length == 0 || skinColorCurrentIndex < 0 || skinColorCurrentIndex >= skinColors.Length) return;
        var paint = skinColors[skinColorCurrentIndex];
        if (paint is null) return;
        Apply(skinMat, paint);
        Apply(faceMat, paint);
    }

    static void Apply(Material? target, Material paint)
    {
        if (target is null) return;
        if (!ReferenceEquals(target.shader, paint.shader)) target.shader = paint.shader;
        target.color = paint.color;
    }
}
