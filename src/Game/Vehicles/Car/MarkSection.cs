namespace Ironyard.Game.Vehicles;

/// <summary>One cross-section of a skid-mark strip: where it lies, its two edges and the section it joins back to.</summary>
[Serializable]
public sealed class MarkSection
{
    public Vector3 pos;
    public Vector3 normal;
    public Vector4 tangent;
    public Vector3 posl;
    public Vector3 posr;
    public float intensity;
    public int lastIndex = -1;
}
