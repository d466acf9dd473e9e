using System.Collections;

namespace Art;

/// <summary>
/// Reveals a graffiti stroke by stroke: a camera draws the strokes over white into a mask that the result materials read as
/// "_MaskTex". Enabled, the strokes appear one after another; disabled, they go again in reverse order.
/// </summary>
public sealed class GraffitiTextureAnimation : SceneBehaviour
{
    private const int MaskSide = 256;

    private static readonly int MaskTexId = PropertyId.Of("_MaskTex");

    /// <summary>The strokes, in drawing order.</summary>
    [Authored] public List<SceneNode> GraffitiObjects = [];

    /// <summary>The nodes whose materials receive the mask.</summary>
    [Authored] public List<SceneNode> ResultsObjects = [];

    /// <summary>Seconds for each stroke.</summary>
    [Authored] public float Doodletime = 0.5f;
    public RenderTexture? GraffitiRT;
    public bool isAnimation;

    /// <summary>The capture camera's node; made beneath this node when the scene gives none.</summary>
    [Authored] public SceneNode? CameraGo;

    /// <summary>A camera beneath this node that sees a unit square over white.</summary>
    public Camera CreateCamera()
    {
        var node = new SceneNode("GraffitiCame");
        node.Transform.SetParent(Transform, keepWorldPose: false);
        node.Transform.localPosition = new Vector3(0, 0, -1);
        var camera = node.AddComponent<Camera>();
        (camera.Clear, camera.BackgroundColor) = (CameraClear.Color, new Color(1, 1, 1, 1));
        (camera.FarClip, camera.Orthographic, camera.OrthographicSize) = (2, true, 0.5f);
        CameraGo = node;
        return camera;
    }

    /// <summary>The camera draws into <see cref="GraffitiRT"/>; the second argument is not used.</summary>
    public void SetRenterTexture(Camera cam, RenderTexture? RT) => cam.TargetTexture = GraffitiRT;

    /// <summary>Each result node's own material instance reads the mask.</summary>
    public void SetMaterialTexture()
    {
        foreach (var node in ResultsObjects)
        {
            if (node.IfAlive()?.GetComponent<Renderer>() is { } renderer)
            {
                renderer.Material.SetTexture(MaskTexId, GraffitiRT);
            }
        }
    }

    public IEnumerator MaterialAnimation()
    {
        yield return Wait.EndOfFrame;
        SetMaterialTexture();
        yield return Wait.EndOfFrame;
        StartRoutine(TextureAnimation());
    }

    /// <summary>Shows the strokes one by one while <see cref="isAnimation"/> holds, else hides them from the last.</summary>
    public IEnumerator TextureAnimation()
    {
        var count = GraffitiObjects.Count;
        for (var s = 0; s < count; s++)
        {
            yield return Wait.Seconds(Doodletime);
            var stroke = isAnimation ? GraffitiObjects[s] : GraffitiObjects[count - 1 - s];
            stroke.IfAlive()?.SetActive(isAnimation);
        }
    }

    protected override void OnEnabled()
    {
        var camera = CameraGo.IfAlive()?.GetComponent<Camera>() ?? CreateCamera();
        GraffitiRT?.DestroyNow();
        GraffitiRT = new RenderTexture(new RenderTextureDescriptor(MaskSide, MaskSide)) { Name = "GraffitiRT" };
        SetRenterTexture(camera, GraffitiRT);
        StartRoutine(MaterialAnimation());
        isAnimation = true;
    }

    protected override void OnDisabled()
    {
        isAnimation = false;

        // A routine runs only on an active node: switching the node off, not the component, leaves the strokes as they are.
        if (Node.ActiveInHierarchy && !IsDestroyed)
        {
            StartRoutine(TextureAnimation());
        }
    }

    protected override void OnDestroyed() => GraffitiRT?.DestroyNow();
}
