namespace Ironyard.Engine;

/// <summary>A vertex of the interface draw list: window pixels with y down (the backend's space), UV with v up.</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public UiVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

public enum UiDrawKind { Triangles, Text, SetClip, ClearClip }

/// <summary>
/// A run of text of one style, laid out by the interface: top-left corner in window pixels,
/// y down, and the clockwise turn on the screen about that corner (a label on a spinning wheel).
/// </summary>
public readonly record struct UiTextDraw(string Text, Vector2 Position, float Size, Color32 Color, bool Bold, float Rotation = 0f);

/// <summary>One step of the interface draw list, drawn in order.</summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    /// <summary>Triangles: null draws untextured (white).</summary>
    public Texture2D? Texture { get; init; }
    public int FirstIndex { get; init; }
    public int IndexCount { get; init; }
    public UiTextDraw Text { get; init; }
    /// <summary>SetClip: the clip rectangle in window pixels, y down (already intersected with the enclosing clips); it holds until ClearClip or the next SetClip.</summary>
    public Rect Clip { get; init; }
}

/// <summary>
/// What the interface draws this frame, canvases in sorting order and elements in hierarchy
/// order: textured triangles, text runs and clip rectangles. The backend draws it as is.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();
    public List<UiVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        Indices.Clear();
    }

    internal void AddTriangles(Texture2D? texture, UiMesh mesh, in Matrix4x4 toWorld, float screenHeight, Color tint)
    {
        if (mesh.Indices.Count == 0) return;
        int baseVertex = Vertices.Count;
        foreach (var v in mesh.Vertices)
        {
            var w = toWorld.MultiplyPoint3x4(new Vector3(v.position.x, v.position.y, 0f));
            Vertices.Add(new UiVertex(new Vector2(w.x, screenHeight - w.y), v.uv, (Color32)(v.color * tint)));
        }
        int first = Indices.Count;
        foreach (var i in mesh.Indices) Indices.Add(baseVertex + i);
        // Consecutive triangles with the same texture merge into one command.
        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Kind == UiDrawKind.Triangles && ReferenceEquals(last.Texture, texture) && last.FirstIndex + last.IndexCount == first)
            {
                Commands[^1] = last with { IndexCount = last.IndexCount + mesh.Indices.Count };
                return;
            }
        }
        Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Texture = texture, FirstIndex = first, IndexCount = mesh.Indices.Count });
    }

    internal void AddText(UiTextDraw text) => Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Text = text });

    internal void SetClip(Rect clip) => Commands.Add(new UiDrawCommand { Kind = UiDrawKind.SetClip, Clip = clip });

    internal void ClearClip() => Commands.Add(new UiDrawCommand { Kind = UiDrawKind.ClearClip });
}

/// <summary>A vertex of an element's own mesh: its rectangle's space, y up.</summary>
public struct UiMeshVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UiMeshVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>The triangles an element fills in its own space, before the canvas places them on the screen.</summary>
public sealed class UiMesh
{
    public List<UiMeshVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Vertices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Vertices.Add(new UiMeshVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A quad from its rectangle and UV rectangle (xMin, yMin, xMax, yMax).</summary>
    public void AddQuad(Rect r, Vector4 uv, Color color)
    {
        int i = AddVertex(new Vector2(r.xMin, r.yMin), new Vector2(uv.x, uv.y), color);
        AddVertex(new Vector2(r.xMin, r.yMax), new Vector2(uv.x, uv.w), color);
        AddVertex(new Vector2(r.xMax, r.yMax), new Vector2(uv.z, uv.w), color);
        AddVertex(new Vector2(r.xMax, r.yMin), new Vector2(uv.z, uv.y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Total area of the triangles (what a fill covers).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int t = 0; t + 2 < Indices.Count; t += 3)
        {
            var a = Vertices[Indices[t]].position;
            var b = Vertices[Indices[t + 1]].position;
            var c = Vertices[Indices[t + 2]].position;
            sum += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;
        }
        return sum;
    }
}
