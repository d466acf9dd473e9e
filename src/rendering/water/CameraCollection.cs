using System.Collections;

namespace DropWater;

/// <summary>An extra camera of the water that draws into a texture of its own, a fraction of the main camera's size.</summary>
public sealed class CameraCollection : SceneBehaviour
{
    public Camera? camera;

    /// <summary>The texture the camera draws into.</summary>
    public RenderTexture? RenderTexture { get; private set; }

    /// <summary>Makes the texture anew at <paramref name="ambiguity"/> times the main camera's size; 0 changes nothing.</summary>
    public void RebuildRenderTexturesAll(float ambiguity)
    {
        // A controller on a parent node may ask before this component has been created.
        camera ??= Node.GetComponent<Camera>();
        if (ambiguity == 0 || !camera.IsAlive())
        {
            return;
        }

        RenderTexture?.DestroyNow();
        var main = Camera.Main;
        var (width, height) = main.IsAlive() ? (main.PixelWidth, main.PixelHeight) : (Screen.Width, Screen.Height);
        RenderTexture = new RenderTexture(new RenderTextureDescriptor(
            System.Math.Max((int)(width * ambiguity), 1), System.Math.Max((int)(height * ambiguity), 1),
            TextureFormat.Argb4444, TextureFormat.Depth16))
        {
            Name = Node.Name,
        };
        camera.TargetTexture = RenderTexture;
    }

    public void PlayRenderer() => StartRoutine(RenderCurrentFrame());

    /// <summary>Lets the camera draw one frame: its node is active until the frame's end.</summary>
    public IEnumerator RenderCurrentFrame()
    {
        camera?.Node.SetActive(true);
        yield return Wait.EndOfFrame;
        camera?.Node.SetActive(false);
    }

    protected override void OnCreated() => camera = Node.GetComponent<Camera>();

    protected override void OnDestroyed() => RenderTexture?.DestroyNow();
}
