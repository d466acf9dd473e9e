using System.Collections;
using Main;

namespace Story;

/// <summary>Small helpers of the story components: layers, ray tests, particle effects, press pulses and delays.</summary>
public static class StoryCommon
{
    /// <summary>
    /// Sets the node's layer and, with <paramref name="includeChild"/>, that of every node below it, inactive ones too.
    /// </summary>
    public static void SetLayer(SceneNode node, int layer, bool includeChild) => node.SetLayer(layer, includeChild);

    /// <summary>Whether the ray, up to 2000 units, hits a collider of the node among those of the layer mask.</summary>
    public static bool IsRayHit(SceneNode node, Ray ray, int layerMask) => node.IsRayHit(ray, layerMask);

    public static bool IsRayHit(SceneNode node, Camera camera, Vector2 screenPosition, int layerMask) =>
        node.IsRayHit(camera, screenPosition, layerMask);

    /// <summary>Tests the ray from the camera towards a point of the world.</summary>
    public static bool IsRayHit(SceneNode node, Camera camera, Vector3 worldPosition, int layerMask) =>
        node.IsRayHit(camera, worldPosition, layerMask);

    /// <summary>Starts the particle effects of the node and its active descendants.</summary>
    public static void PlayEffect(SceneNode node) => node.PlayEffect();

    public static void StopEffect(SceneNode node, bool isClear) => node.StopEffect(isClear);

    /// <summary>
    /// Pulses the scale to <paramref name="scale"/> times its own and back, each way in <paramref name="time"/> seconds of
    /// unscaled time, then calls <paramref name="complete"/>; nothing happens, and nothing is called, while it is tweening.
    /// </summary>
    public static void PlayScale(Transform transform, Action? complete, float scale, float time) =>
        transform.PlayScale(complete, scale, time);

    public static void PlayScale(SceneNode node, Action? complete, float scale, float time) =>
        node.Transform.PlayScale(complete, scale, time);

    public static Routine? InvokeWaitForSeconds(SceneBehaviour component, Action? action, float time) =>
        action is null ? null : component.StartRoutine(ActionRoutine(action, Wait.Seconds(time)));

    public static IEnumerator ActionRoutine(Action? action, object? wait)
    {
        yield return wait;
        action?.Invoke();
    }
}
