namespace Ironyard.Engine;

/// <summary>Draws a copy of the graphic behind it, offset by <see cref="effectDistance"/>, in <see cref="effectColor"/>.</summary>
[RequireComponent(typeof(RectTransform))]
public class Shadow : Component, IMeshModifier
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;

    public void ModifyMesh(UiMesh mesh)
    {
        if (mesh.VertexCount == 0) return;
        var original = mesh.Vertices.ToArray();
        var indices = mesh.Indices.ToArray();
        mesh.Clear();
        foreach (var offset in Offsets())
            Append(mesh, original, indices, offset, true);
        Append(mesh, original, indices, Vector2.zero, false);
    }

    /// <summary>Where the copies go; the text renderer asks too, since text is not a mesh.</summary>
    internal virtual IEnumerable<Vector2> Offsets()
    {
        yield return effectDistance;
    }

    internal Color CopyColor(float graphicAlpha)
    {
        var c = effectColor;
        if (useGraphicAlpha) c.a *= graphicAlpha;
        return c;
    }

    void Append(UiMesh mesh, UiMeshVertex[] vertices, int[] indices, Vector2 offset, bool shadow)
    {
        int start = mesh.VertexCount;
        foreach (var v in vertices)
            mesh.AddVertex(v.position + offset, v.uv, shadow ? CopyColor(v.color.a) : v.color);
        for (int i = 0; i + 2 < indices.Length; i += 3)
            mesh.AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }
}

/// <summary>An outline: four copies of the graphic around it, the highlight of a selected tile.</summary>
public class Outline : Shadow
{
    internal override IEnumerable<Vector2> Offsets()
    {
        var d = effectDistance;
        yield return new Vector2(d.x, d.y);
        yield return new Vector2(d.x, -d.y);
        yield return new Vector2(-d.x, d.y);
        yield return new Vector2(-d.x, -d.y);
    }
}

/// <summary>Clips the graphics below it to its rectangle (axis-aligned on the screen), for drawing and pointer hits.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Component
{
}

/// <summary>Clips like <see cref="RectMask2D"/>; its own graphic can be hidden while it still catches the pointer.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
