using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// Draws a known picture, scaled by a factor so that it can pass 1, as the camera's colour, then runs the camera's post
/// effects over it and presents the result on the 160x90 screen.
/// </summary>
public abstract class PostScene : Scene
{
    protected PostScene()
    {
        Asset = UsePipeline(drawsScene: false);
        Asset.Passes.Add(Source);
        Asset.Passes.Add(Post);
        Engine = Camera.Node.AddComponent<EngineCamera>();
        Engine.ReadableBuffer = true;
        Engine.PostProcessing = Group;
    }

    protected TestPipelineAsset Asset { get; }

    protected EngineCamera Engine { get; }

    protected ImageProcessorGroup Group { get; } = new();

    protected PicturePass Source { get; } = new();

    protected TarnelPostProcessingPass<TestContext> Post { get; } = new() { ProfilerTag = "Post Processing" };

    /// <summary>A picture of the screen's size, every pixel from the function of its column and row.</summary>
    protected static Texture2D Picture(Func<int, int, Color> pixel)
    {
        var picture = new Texture2D(Width, Height) { FilterMode = FilterMode.Point };
        var pixels = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[y * Width + x] = pixel(x, y);
            }
        }

        picture.SetPixels(pixels);
        return picture;
    }

    /// <summary>A dark picture with a white half below a line rising one pixel in <paramref name="run"/> columns.</summary>
    protected static Texture2D Diagonal(int run = 3) =>
        Picture((x, y) => y < x / run - 10 ? Color.White : new Color(0.1f, 0.1f, 0.1f));

    /// <summary>The brightness of every pixel, row by row from the bottom.</summary>
    protected static float[] Luma(Texture2D picture) =>
        [.. picture.GetPixels().Select(pixel => pixel.r / 255f * 0.2126f + pixel.g / 255f * 0.7152f + pixel.b / 255f * 0.0722f)];

    /// <summary>Draws the texture, times the scale, over the whole colour target.</summary>
    protected sealed class PicturePass() : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.BeforeRenderingOpaques, 1)
    {
        private static readonly int PictureId = PropertyId.Of("_Picture");
        private static readonly int ScaleId = PropertyId.Of("_PictureScale");
        private Material? _material;

        public Texture2D? Picture { get; set; }

        public float Scale { get; set; } = 1;

        protected override bool OnInitialized(TestContext context)
        {
            _material ??= new Material(TarnelShaders.Parse("""
                #shader Test/Picture
                #include "FullScreen.glsl"
                #fragment
                uniform sampler2D _Picture;
                uniform float _PictureScale;
                void main() { outColor = texture(_Picture, viewUv) * vec4(vec3(_PictureScale), 1.0); }
                """, "picture.shader"));
            return Picture is not null;
        }

        protected override void OnExecute(TestContext context)
        {
            var graphics = context.Graphics;
            graphics.SetGlobalTexture(PictureId, Picture);
            graphics.SetGlobalFloat(ScaleId, Scale);
            graphics.DrawFullScreen(_material!, 0);
        }
    }
}
