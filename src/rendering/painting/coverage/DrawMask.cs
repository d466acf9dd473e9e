namespace Tarnel.Rendering;

/// <summary>
/// A one-channel mask on the graphics device, at a power-of-two fraction of the screen, into which brush stamps are drawn; it
/// reports the share of its pixels above a threshold. A scratch card or a colouring game asks it how much has been covered.
/// </summary>
public sealed class DrawMask : IDisposable
{
    public const int StandardWidth = 1920;
    public const int StandardHeight = 1080;

    private const int MaximumAdapterSide = 16384;
    private const int StampPass = 0;
    private const int FillPass = 1;

    private RenderTexture? m_InternalTexture;
    private Texture2D? m_ReadableTexture;
    private readonly CommandList m_Command;
    private Material? m_DrawMaterial;
    private readonly float m_Scale = 1;
    private readonly int m_Width = 1;
    private readonly int m_Height = 1;
    private int m_AdapterWidth = StandardWidth;
    private int m_AdapterHeight = StandardHeight;

    /// <summary>A mask of the screen's size divided by 2 to the downSample, with brushes sized for the screen.</summary>
    public DrawMask(int width, int height, int downSample)
        : this(width, height, downSample, Screen.Width, Screen.Height)
    {
    }

    public DrawMask(int width, int height, int downSample, int adapterWidth, int adapterHeight)
    {
        m_Scale = 1f / (1 << (downSample & 31));
        var (w, h) = ((int)(m_Scale * width), (int)(m_Scale * height));
        m_InternalTexture = new RenderTexture(new RenderTextureDescriptor(System.Math.Max(w, 1), System.Math.Max(h, 1),
            TextureFormat.R8))
        { Name = "DrawMask" };
        m_Command = CommandList.Rent("DrawMask");
        (m_Width, m_Height) = (width, height);
        AdapterWidth = adapterWidth;
        AdapterHeight = adapterHeight;
    }

    /// <summary>The mask itself, for materials that sample it (see <see cref="DrawMaskConstants"/>).</summary>
    public RenderTexture? InternalTexture => m_InternalTexture;

    public int Width => m_Width;

    public int Height => m_Height;

    /// <summary>The screen width that brush sizes are given for, 1 to 16384.</summary>
    public int AdapterWidth { get => m_AdapterWidth; set => m_AdapterWidth = System.Math.Clamp(value, 1, MaximumAdapterSide); }

    public int AdapterHeight { get => m_AdapterHeight; set => m_AdapterHeight = System.Math.Clamp(value, 1, MaximumAdapterSide); }

    /// <summary>Whether the mask can be read back; <see cref="GetPercent(float)"/> answers 0 until it is on.</summary>
    public bool Readable
    {
        get => m_ReadableTexture.IsAlive();
        set
        {
            if (value && m_InternalTexture.IsAlive() && !m_ReadableTexture.IsAlive())
            {
                m_ReadableTexture = new Texture2D(m_InternalTexture.Width, m_InternalTexture.Height, TextureFormat.R8);
            }
            else if (!value)
            {
                Core.Destroy(m_ReadableTexture);
                m_ReadableTexture = null;
            }
        }
    }

    private int ScaledWidth => (int)(m_Width * m_Scale);

    private int ScaledHeight => (int)(m_Height * m_Scale);

    /// <summary>Takes the shader that stamps brushes (pass 0) and fills the mask (pass 1); none drops the current one.</summary>
    public void Init(Shader? drawShader)
    {
        if (drawShader is null)
        {
            Core.Destroy(m_DrawMaterial);
            m_DrawMaterial = null;
            return;
        }

        m_DrawMaterial = new Material(drawShader);
    }

    /// <summary>Stamps the brush centred at a screen pixel, size screen pixels wide, its centre kept on the mask.</summary>
    public void Draw(Texture bursh, Vector2 pixelPosition, float size)
    {
        ArgumentNullException.ThrowIfNull(bursh);
        if (!m_DrawMaterial.IsAlive() || !m_InternalTexture.IsAlive())
        {
            return;
        }

        var (w, h) = ((float)ScaledWidth, (float)ScaledHeight);
        m_Command.SetRenderTarget(m_InternalTexture, RenderTargetId.None);
        m_Command.SetViewport(new Rect(0, 0, w, h));
        m_Command.SetGlobalTexture(Constants.BurshTexture, bursh);
        var side = MathF.Max(m_Scale * size, 1);
        var aspect = (float)bursh.Width / bursh.Height;
        var cx = Scalar.Clamp((pixelPosition.x * m_Scale - w / 2) / (w / 2), -1, 1);
        var cy = Scalar.Clamp((pixelPosition.y * m_Scale - h / 2) / (h / 2), -1, 1);
        m_Command.SetGlobalVector(Constants.QuadST, new Vector4(
            side * ((float)m_AdapterWidth / StandardWidth) / w, side / aspect * ((float)m_AdapterHeight / StandardHeight) / h, cx,
                cy));
        m_Command.SetGlobalMatrix(Constants.FullScreenProj, CommandBufferExtension.TextureMatrix);
        m_Command.DrawMesh(Constants.Quad, Matrix4x4.Identity, m_DrawMaterial, 0, StampPass);
        Run();
    }

    /// <summary>Sets the whole mask to a value from 0 to 1, as the shader's fill pass writes it.</summary>
    public void Add(float maskValue)
    {
        if (!m_DrawMaterial.IsAlive() || !m_InternalTexture.IsAlive())
        {
            return;
        }

        m_Command.SetRenderTarget(m_InternalTexture, RenderTargetId.None);
        m_Command.SetViewport(new Rect(0, 0, m_InternalTexture.Width, m_InternalTexture.Height));
        m_Command.SetGlobalVector(Constants.MaskTextureParams0, new Vector4(Scalar.Clamp01(maskValue), 0, 0, 0));
        m_Command.SetGlobalMatrix(Constants.FullScreenProj, CommandBufferExtension.TextureMatrix);
        m_Command.DrawMesh(Constants.Quad, Matrix4x4.Identity, m_DrawMaterial, 0, FillPass);
        Run();
    }

    /// <summary>Clears the mask to 0.</summary>
    public void Reset()
    {
        if (!m_InternalTexture.IsAlive())
        {
            return;
        }

        m_Command.SetRenderTarget(m_InternalTexture, RenderTargetId.None);
        m_Command.SetViewport(new Rect(0, 0, m_Width, m_Height));
        m_Command.ClearTarget(ClearFlags.Color, Color.Clear);
        Run();
    }

    /// <summary>The share of the whole mask's pixels whose value is above the limit (0 to 1).</summary>
    public float GetPercent(float limit) => GetPercent(0, 0, m_Width, m_Height, limit);

    /// <summary>
    /// The share of the pixels above the limit within a region given in screen pixels: the region is clipped to the screen,
    /// scaled to the mask, and its pixels are counted against their own number.
    /// </summary>
    public float GetPercent(int xStart, int yStart, int width, int height, float limit)
    {
        if (!Readable || !m_InternalTexture.IsAlive())
        {
            return 0;
        }

        var (sw, sh) = (ScaledWidth, ScaledHeight);
        var bytes = ReadBack(sw, sh);
        var (x0, y0) = (System.Math.Max(xStart, 0), System.Math.Max(yStart, 0));
        var (x1, y1) = (System.Math.Min((long)x0 + System.Math.Max(width, 0), m_Width),
            System.Math.Min((long)y0 + System.Math.Max(height, 0), m_Height));
        var (left, bottom) = ((int)(x0 * m_Scale), (int)(y0 * m_Scale));
        var (right, top) = (System.Math.Min((int)(x1 * m_Scale), sw), System.Math.Min((int)(y1 * m_Scale), sh));
        if (right <= left || top <= bottom)
        {
            return 0;
        }

        var rowLength = m_ReadableTexture!.Width;
        var count = 0;
        for (var x = left; x < right; x++)
        {
            for (var y = bottom; y < top; y++)
            {
                if (bytes[y * rowLength + x] / 255f > limit)
                {
                    count++;
                }
            }
        }

        return (float)count / ((right - left) * (top - bottom));
    }

    /// <summary>Releases the mask and its readable copy; drawing does nothing afterwards.</summary>
    public void Dispose()
    {
        if (m_InternalTexture.IsAlive())
        {
            m_InternalTexture.DestroyNow();
        }

        m_InternalTexture = null;
        Readable = false;
    }

    private void Run()
    {
        Lumwick.Platform.Graphics.Execute(m_Command);
        m_Command.Clear();
    }

    private Span<byte> ReadBack(int width, int height)
    {
        var read = Lumwick.Platform.Graphics.ReadPixels(m_InternalTexture, new RectInt(0, 0, width, height), TextureFormat.R8);
        var target = m_ReadableTexture!.EditPixels<byte>();
        var source = read.EditPixels<byte>();
        for (var row = 0; row < height; row++)
        {
            source.Slice(row * width, width).CopyTo(target.Slice(row * m_ReadableTexture.Width, width));
        }

        read.DestroyNow();
        return target;
    }

    /// <summary>The drawing shader's property ids and the shared stamp mesh.</summary>
    public static class Constants
    {
        public static readonly PropertyId BurshTexture = "_MaskBurshTexture";
        public static readonly PropertyId FullScreenProj = "_FullScreenProj";
        public static readonly PropertyId QuadST = "_QuadST";
        public static readonly PropertyId MaskTextureParams0 = "_MaskTextureParams0";

        private static Mesh? m_Quad;

        static Constants() => Engine.Stopped += static () => m_Quad = null;

        /// <summary>The square from -1 to 1 that every stamp is drawn with, made on first use and kept for the run.</summary>
        public static Mesh Quad => m_Quad.IsAlive() ? m_Quad : m_Quad = CreateQuad();

        private static Mesh CreateQuad()
        {
            var mesh = new Mesh { Name = "Quad", HideFlags = HideFlags.HideAndDontSave };
            mesh.SetVertices([new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0)]);
            mesh.SetUvs([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1)], 0);
            mesh.SetTriangles([0, 1, 2, 2, 1, 3]);
            return mesh;
        }
    }
}

/// <summary>
/// What materials that sample a <see cref="DrawMask"/> bind: the mask texture and the keyword that turns sampling on.
/// </summary>
public static class DrawMaskConstants
{
    public static readonly PropertyId MaskTexture = "_MaskTexture";

    public static class Keywords
    {
        public const string EnableMaskTexture = "_MASK_TEXTURE";
    }
}
