/*
 * Stores skid sections in a fixed ring that CarMotor fills through AddSkidMark. Callers keep the
 * returned number and pass it back as lastIndex, which chains sections into a strip.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>The scene's strip of skid marks, a ring of mark sections.</summary>
public class Skidmarks : Component
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    public int numMarks;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    public bool updated;

    [Serializable]
    public class MarkSection
    {
        public Vector3 pos, normal;
        public Vector4 tangent;
        public Vector3 posl, posr;
        public float intensity;
        public int lastIndex = -1;
    }

    protected override void Awake()
    {
        skidmarks = new MarkSection[Math.Max(1, maxMarks)];
        for (int i = 0; i < skidmarks.Length; i++) skidmarks[i] = new MarkSection();
    }

    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity < 0f) return -1;
        if (skidmarks.Length == 0) Awake();
        // numMarks counts on without wrapping; only the slot wraps. With 1024 slots, mark 1030
        // overwrites slot 6 yet returns 1030, so a returned number needs the same modulo to find
        // its section.
        var s = skidmarks[numMarks % skidmarks.Length];
        s.pos = pos + normal * groundOffset;
        s.normal = normal;
        s.intensity = Math.Min(intensity, 1f);
        s.lastIndex = lastIndex;
        updated = true;
        return numMarks++;
    }
}
