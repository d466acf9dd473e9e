namespace Tarnel.Rendering;

/// <summary>
/// The one way the framework draws a full-screen pass: a single oversized triangle, whose vertex index rides in w, placed by
/// "_FSProjectionMatrix" and told by "_FSGlobalST" and "_FSLocalST" which piece of the buffer and of the viewport it covers.
/// </summary>
public static class CommandBufferExtension
{
    private static readonly int m_FSProjectionMatrixId = PropertyId.Of("_FSProjectionMatrix");
    private static readonly int m_FSGlobalSTId = PropertyId.Of("_FSGlobalST");
    private static readonly int m_FSLocalSTId = PropertyId.Of("_FSLocalST");
    private static readonly Vector4 WholeST = new(1, 1, 0, 0);
    private static Mesh? m_FullScreen;
    private static Mesh? m_InvFullScreen;

    static CommandBufferExtension() => Engine.Stopped += static () =>
    {
        Core.Destroy(m_FullScreen);
        Core.Destroy(m_InvFullScreen);
        (m_FullScreen, m_InvFullScreen) = (null, null);
    };

    /// <summary>The triangle, made on first use and shared by every caller.</summary>
    public static Mesh FullScreen => m_FullScreen.IsAlive() ? m_FullScreen : m_FullScreen = CreateTriangle("FullScreen",
        [0, 1, 2]);

    /// <summary>The same triangle wound the other way, for cameras that see the world mirrored.</summary>
    public static Mesh InvFullScreen =>
        m_InvFullScreen.IsAlive() ? m_InvFullScreen : m_InvFullScreen = CreateTriangle("Inv FullScreen", [0, 2, 1]);

    /// <summary>The projection into the screen.</summary>
    public static Matrix4x4 BackBufferMatrix => EngineGraphics.GetGPUProjectionMatrix(Matrix4x4.Identity, false);

    /// <summary>The projection into a render texture, flipped where textures start at the top.</summary>
    public static Matrix4x4 TextureMatrix => EngineGraphics.GetGPUProjectionMatrix(Matrix4x4.Identity,
        GraphicsInfo.UVStartsAtTop);

    public static void DrawFullScreen(
        this CommandList command, Material material, int passIndex, bool renderToBackBuffer = false, bool reverse = false)
    {
        command.SetGlobalVector(m_FSGlobalSTId, WholeST);
        command.SetGlobalVector(m_FSLocalSTId, WholeST);
        command.SetGlobalMatrix(m_FSProjectionMatrixId, ProjectionOf(renderToBackBuffer));
        command.DrawMesh(reverse ? InvFullScreen : FullScreen, Matrix4x4.Identity, material, 0, passIndex);
    }

    public static void DrawFullScreen(
        this CommandList command, Rect viewport, Material material, int passIndex, bool renderToBackBuffer = false,
        bool reverse = false)
    {
        command.SetViewport(viewport);
        command.DrawFullScreen(material, passIndex, renderToBackBuffer, reverse);
    }

    public static void DrawFullScreenRepeat(
        this CommandList command, Material material, int passIndex, Rect viewport, Vector2 bufferSize,
        bool renderToBackBuffer = false) =>
        command.DrawFullScreenRepeat(material, passIndex, viewport, bufferSize, renderToBackBuffer, WholeST);

    /// <summary>
    /// Draws a viewport that may reach past the edges of a buffer, wrapping what lies outside to the opposite edge; one pixel
    /// of overhang is tolerated. Up to four pieces result, split horizontally first.
    /// </summary>
    public static void DrawFullScreenRepeat(
        this CommandList command, Material material, int passIndex, Rect viewport, Vector2 bufferSize, bool renderToBackBuffer,
        Vector4 st)
    {
        var (x, y, w, h) = (viewport.x, viewport.y, viewport.width, viewport.height);
        var (bx, by) = (bufferSize.x, bufferSize.y);
        if (x <= -1)
        {
            var f = -x / w;
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x + bx, y, -x, h), bufferSize, renderToBackBuffer,
                st with { x = f, z = 0 });
            command.DrawFullScreenRepeat(material, passIndex, new Rect(0, y, x + w, h), bufferSize, renderToBackBuffer,
                st with { x = 1 - f, z = f });
        }
        else if (x + w >= bx + 1)
        {
            var o = x + w - bx;
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x, y, w - o, h), bufferSize, renderToBackBuffer,
                st with { x = 1 - o / w, z = 0 });
            command.DrawFullScreenRepeat(material, passIndex, new Rect(0, y, o, h), bufferSize, renderToBackBuffer,
                st with { x = o / w, z = 1 - o / w });
        }
        else if (y <= -1)
        {
            var g = -y / h;
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x, y + by, w, -y), bufferSize, renderToBackBuffer,
                st with { y = g, w = 0 });
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x, 0, w, y + h), bufferSize, renderToBackBuffer,
                st with { y = 1 - g, w = g });
        }
        else if (y + h >= by + 1)
        {
            var o = y + h - by;
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x, y, w, h - o), bufferSize, renderToBackBuffer,
                st with { y = 1 - o / h, w = 0 });
            command.DrawFullScreenRepeat(material, passIndex, new Rect(x, 0, w, o), bufferSize, renderToBackBuffer,
                st with { y = o / h, w = 1 - o / h });
        }
        else
        {
            command.SetViewport(viewport);
            command.SetGlobalVector(m_FSLocalSTId, st);
            command.SetGlobalVector(m_FSGlobalSTId, new Vector4(w / bx, h / by, x / bx, y / by));
            command.SetGlobalMatrix(m_FSProjectionMatrixId, ProjectionOf(renderToBackBuffer));
            command.DrawMesh(FullScreen, Matrix4x4.Identity, material, 0, passIndex);
        }
    }

    /// <summary>Binds color alone, without depth. Bound content is always kept here, which serves both loaded and not.</summary>
    public static void SetColorTarget(this CommandList command, RenderTargetId color, bool loaded) =>
        command.SetRenderTarget(color, BuiltinRenderTexture.None);

    /// <summary>Binds depth alone. Bound content is always kept here, which serves both loaded and not.</summary>
    public static void SetDepthTarget(this CommandList command, RenderTargetId depth, bool loaded) =>
        command.SetRenderTarget(depth, depth);

    public static void SetViewport(this CommandList command, Texture texture) =>
        command.SetViewport(new Rect(0, 0, texture.Width, texture.Height));

    private static Matrix4x4 ProjectionOf(bool renderToBackBuffer)
    {
        if (!renderToBackBuffer)
        {
            return TextureMatrix;
        }

        // On Vulkan the screen is turned a quarter, and the triangle with it.
        var matrix = BackBufferMatrix;
        return GraphicsInfo.GraphicsType == GraphicsApi.Vulkan ? matrix * QuarterTurn : matrix;
    }

    private static Matrix4x4 QuarterTurn =>
        new(new Vector4(0, 1, 0, 0), new Vector4(-1, 0, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));

    private static Mesh CreateTriangle(string name, int[] indices)
    {
        var mesh = new Mesh { Name = name, HideFlags = HideFlags.HideAndDontSave };
        var layout = new VertexLayout(new VertexAttribute(VertexSemantic.Position, 4),
            new VertexAttribute(VertexSemantic.Uv0, 2));
        ReadOnlySpan<Vertex> vertices =
        [
            new(new Vector4(-1, -1, 1, 0), new Vector2(0, 0)),
            new(new Vector4(-1, 3, 1, 1), new Vector2(0, 2)),
            new(new Vector4(3, -1, 1, 2), new Vector2(2, 0)),
        ];
        mesh.SetVertexData(layout, vertices);
        mesh.SetTriangles(indices);
        return mesh;
    }

    /// <summary>A vertex of the full-screen triangle.</summary>
    public readonly struct Vertex(Vector4 position, Vector2 uv)
    {
        public readonly Vector4 Position = position;
        public readonly Vector2 UV = uv;
    }
}
