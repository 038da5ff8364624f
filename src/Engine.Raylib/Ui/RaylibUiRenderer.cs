using Raylib_cs;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// Draws the interface over the 3D scene at the interface render moment: the front API's
/// draw list as textured triangles through rlgl (sprites share the 3D renderer's texture
/// cache), text runs with the interface fonts, and clip rectangles as scissor boxes.
/// </summary>
public sealed class RaylibUiRenderer : IEngineSystem
{
    readonly RaylibWindow _window;
    readonly RaylibFonts _fonts;
    readonly UiDrawList _list = new();

    public RaylibUiRenderer(RaylibWindow window, RaylibFonts fonts)
    {
        _window = window;
        _fonts = fonts;
    }

    /// <summary>Draw commands in the last frame (for the frame statistics).</summary>
    public int LastCommandCount { get; private set; }

    public void Render()
    {
        if (!_window.InFrame) return;
        UiSystem.BuildDrawList(_list);
        LastCommandCount = _list.Commands.Count;
        if (_list.Commands.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        try
        {
            foreach (var cmd in _list.Commands)
            {
                switch (cmd.Kind)
                {
                    case UiDrawKind.Triangles:
                        DrawTriangles(cmd);
                        break;
                    case UiDrawKind.Text:
                        DrawText(cmd.Text);
                        break;
                    case UiDrawKind.SetClip:
                        if (scissor) Raylib_cs.Raylib.EndScissorMode();
                        var r = cmd.Clip;
                        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y),
                            Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
                        scissor = true;
                        break;
                    case UiDrawKind.ClearClip:
                        if (scissor) Raylib_cs.Raylib.EndScissorMode();
                        scissor = false;
                        break;
                }
            }
        }
        finally
        {
            if (scissor) Raylib_cs.Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawTriangles(in UiDrawCommand cmd)
    {
        uint texture = cmd.Texture is null ? Rlgl.GetTextureIdDefault() : _window.Renderer.GetGpuTexture(cmd.Texture).Id;
        var vertices = _list.Vertices;
        var indices = _list.Indices;
        int end = cmd.FirstIndex + cmd.IndexCount;
        // rlgl keeps one texture per draw and resets it whenever the draw mode changes, and a
        // bind that opens a new draw leaves that draw in quad mode. Two empty mode switches
        // leave an empty triangle draw; the bind then only sets its texture.
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.End();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.End();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = cmd.FirstIndex; i < end; i++)
        {
            // rlgl flushes a full batch between whole triangles and keeps the mode and texture.
            var v = vertices[indices[i]];
            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
            // Textures are stored bottom row first, so v runs up as in the front API.
            Rlgl.TexCoord2f(v.uv.x, v.uv.y);
            Rlgl.Vertex2f(v.position.x, v.position.y);
        }
        Rlgl.End();
    }

    void DrawText(in UiTextDraw t)
    {
        if (t.Size < 1f || t.Color.a == 0) return;
        var font = _fonts.For(t.Bold, t.Size);
        var colour = new Raylib_cs.Color(t.Color.r, t.Color.g, t.Color.b, t.Color.a);
        var pos = new System.Numerics.Vector2(t.Position.x, t.Position.y);
        float spacing = _fonts.Spacing(t.Size);
        if (t.Rotation != 0f)
        {
            Raylib_cs.Raylib.DrawTextPro(font, t.Text, pos, System.Numerics.Vector2.Zero, t.Rotation, t.Size, spacing, colour);
            return;
        }
        Raylib_cs.Raylib.DrawTextEx(font, t.Text, pos, t.Size, spacing, colour);
        if (t.Bold && _fonts.FakeBold)
            Raylib_cs.Raylib.DrawTextEx(font, t.Text, pos + new System.Numerics.Vector2(Math.Max(1f, t.Size / 24f), 0f), t.Size, spacing, colour);
    }
}
