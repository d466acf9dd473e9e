using System.Collections;
using System.Globalization;
using JQV;

namespace Art;

/// <summary>
/// Records an effect frame by frame into PNG files with transparency, for authors: time steps by 1 / <see cref="frameRate"/>
/// seconds and stands still while each frame is drawn twice, over black and over white, to tell the alpha. Files go to
/// "{folder}/{node name}/0001.png" onward; after <see cref="frameCount"/> frames the exporter removes itself.
/// </summary>
public sealed class ParticleExporterFrame : SceneBehaviour
{
    [Authored] public string folder = "PNG_Animations";
    [Authored] public int frameRate = 25;
    [Authored] public float frameCount = 100;

    /// <summary>Whether frames take the screen's size, not <see cref="screenWidth"/> × <see cref="screenHeight"/>.</summary>
    [Authored] public bool screenresolution;
    [Authored] public int screenWidth = 960;
    [Authored] public int screenHeight = 640;

    /// <summary>The camera whose view is recorded.</summary>
    [Authored] public Camera? tagerCamera;
    public string realFolder = "";
    public float originaltimescaleTime;
    public float currentTime;
    public bool over;
    public int currentIndex;
    public Camera? exportCamera;
    private bool _refused;

    // The capture rate that was set before the export, given back when the exporter goes; -1 while it has not set its own.
    private int _captureRateBefore = -1;

    public IEnumerator CaptureFrame()
    {
        Time.Scale = 0;
        yield return Wait.EndOfFrame;
        if (!exportCamera.IsAlive() || !tagerCamera.IsAlive())
        {
            Time.Scale = originaltimescaleTime;
            yield break;
        }

        CopyView(tagerCamera, exportCamera);
        currentIndex++;
        var file = string.Format(CultureInfo.InvariantCulture, "{0}/{1:D04}.png", realFolder, currentIndex);
        Log.Info(file, this);
        if (screenresolution)
        {
            (screenWidth, screenHeight) = (Screen.Width, Screen.Height);
        }

        var overBlack = Draw(new Color(0, 0, 0, 1));
        var overWhite = Draw(new Color(1, 1, 1, 1));
        if (overBlack is not null && overWhite is not null)
        {
            var picture = Unmix(overBlack, overWhite);
            File.WriteAllBytes(file, picture.EncodePng());
            picture.DestroyNow();
        }

        overBlack?.DestroyNow();
        overWhite?.DestroyNow();
        GC.Collect();
        Time.Scale = originaltimescaleTime;
    }

    /// <summary>What the export camera draws now, read back; none without it.</summary>
    public Texture2D? GetTex2D() => exportCamera.IsAlive() ? exportCamera.TargetTexture?.ReadBack() : null;

    /// <summary>Removes the export camera and the exporter's node.</summary>
    public void Cleanup()
    {
        exportCamera.IfAlive()?.Node.DestroyNow();
        exportCamera = null;
        Node.DestroyNow();
    }

    protected override void OnStart()
    {
        if (!tagerCamera.IsAlive())
        {
            Refuse($"The exporter '{Node.Name}' has no camera to record (tagerCamera).");
            return;
        }

        // The node's name may come from downloaded content: it is one folder below the export folder, never a way out of it.
        var name = Node.Name;
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains('\0'))
        {
            Refuse($"The exporter '{name}' cannot write below \"{folder}\": its node's name must be a plain folder name.");
            return;
        }

        _captureRateBefore = Time.CaptureFrameRate;
        Time.CaptureFrameRate = frameRate;
        realFolder = Path.Combine(folder, name);
        Directory.CreateDirectory(realFolder);
        originaltimescaleTime = Time.Scale;
        exportCamera = tagerCamera.Instantiate();
        exportCamera.Node.Name = tagerCamera.Node.Name + " (export)";

        // An exporter on the recorded camera's node is copied with it; the copy must not start exporting copies in turn.
        foreach (var copied in exportCamera.Node.GetComponentsBelow<ParticleExporterFrame>(includeInactive: true))
        {
            copied.DestroyNow();
        }

        // It draws only when asked to, not onto the screen as well.
        exportCamera.Enabled = false;
        currentTime = 0;
    }

    protected override void OnDestroyed()
    {
        if (_captureRateBefore >= 0)
            Time.CaptureFrameRate = _captureRateBefore;

        _captureRateBefore = -1;
    }

    protected override void OnFrame()
    {
        if (_refused)
        {
            return;
        }

        currentTime += Time.Delta;
        if (currentIndex < frameCount || over)
        {
            StartRoutine(CaptureFrame());
            return;
        }

        over = true;
        Cleanup();
        Log.Info("Finish", this);
    }

    /// <summary>Where the two pictures differ the effect lets the background through: the difference is the alpha.</summary>
    private static Texture2D Unmix(Texture2D overBlack, Texture2D overWhite)
    {
        var picture = new Texture2D(overBlack.Width, overBlack.Height);
        var (black, white) = (overBlack.GetPixels(), overWhite.GetPixels());
        var result = picture.EditPixels<Color32>();
        for (var i = 0; i < result.Length; i++)
        {
            var alpha = Math.Clamp(black[i].r - white[i].r + byte.MaxValue, 0, byte.MaxValue);
            result[i] = alpha != 0 ? new Color32(black[i].r, black[i].g, black[i].b, (byte)alpha) : new Color32(0, 0, 0, 0);
        }

        return picture;
    }

    private static void CopyView(Camera from, Camera to)
    {
        (to.Transform.position, to.Transform.rotation) = (from.Transform.position, from.Transform.rotation);
        to.Transform.localScale = from.Transform.localScale;
        if (from.Orthographic)
        {
            to.OrthographicSize = from.OrthographicSize;
        }
        else
        {
            to.FieldOfView = from.FieldOfView;
        }
    }

    private Texture2D? Draw(Color background)
    {
        if (!exportCamera.IsAlive() || screenWidth <= 0 || screenHeight <= 0)
        {
            return null;
        }

        var target = new RenderTexture(new RenderTextureDescriptor(
            screenWidth, screenHeight, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8))
        { Name = "Export" };
        (exportCamera.TargetTexture, exportCamera.Clear, exportCamera.BackgroundColor) = (target, CameraClear.Color, background);
        exportCamera.Render();
        var picture = GetTex2D();
        exportCamera.TargetTexture = null;
        target.DestroyNow();
        return picture;
    }

    private void Refuse(string message)
    {
        _refused = true;
        EngineLog.Error(message, this);
    }
}
