using System.Collections;

namespace Story;

/// <summary>Small helpers of the story components: layers, ray tests, particle effects, press pulses and delays.</summary>
public static class StoryCommon
{
    private const float RayReach = 2000;
    private const float SamePoint = 0.00001f;

    public static void SetLayer(SceneNode node, int layer, bool includeChild)
    {
        node.Layer = layer;
        if (!includeChild)
            return;

        foreach (var child in node.Transform.Children)
            SetLayer(child.Node, layer, includeChild: true);
    }

    /// <summary>Whether the ray, up to 2000 units, hits a collider of the node among those of the layer mask.</summary>
    public static bool IsRayHit(SceneNode node, Ray ray, int layerMask)
    {
        foreach (var hit in Physics.RaycastAll(ray, RayReach, layerMask))
        {
            if (hit.Collider is { } collider && collider.Node == node)
                return true;
        }

        return false;
    }

    public static bool IsRayHit(SceneNode node, Camera camera, Vector2 screenPosition, int layerMask) =>
        IsRayHit(node, camera.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0)), layerMask);

    /// <summary>Tests the ray from the camera towards a point of the world.</summary>
    public static bool IsRayHit(SceneNode node, Camera camera, Vector3 worldPosition, int layerMask)
    {
        var from = camera.Transform.position;
        var towards = worldPosition - from;
        var direction = towards.Magnitude <= SamePoint ? Vector3.Zero : towards.Normalized;
        return IsRayHit(node, new Ray(from, direction), layerMask);
    }

    /// <summary>Starts the particle effects of the node and its active descendants.</summary>
    public static void PlayEffect(SceneNode node)
    {
        foreach (var effect in node.GetComponentsBelow<ParticleSystem>())
            effect.Play(withChildren: false);
    }

    public static void StopEffect(SceneNode node, bool isClear)
    {
        foreach (var effect in node.GetComponentsBelow<ParticleSystem>())
        {
            effect.Stop(withChildren: false);
            if (isClear)
                effect.Clear(withChildren: false);
        }
    }

    /// <summary>
    /// Pulses the scale to <paramref name="scale"/> times its own and back, each way in <paramref name="time"/> seconds of
    /// unscaled time, then calls <paramref name="complete"/>; nothing happens, and nothing is called, while it is tweening.
    /// </summary>
    public static void PlayScale(Transform transform, Action? complete, float scale, float time)
    {
        if (Tweens.IsTweening(transform))
            return;

        transform.TweenScale(transform.localScale * scale, time)
            .WithLoops(2, TweenLoop.Yoyo)
            .WithUnscaledTime()
            .WithOwner(transform.Node)
            .OnComplete(() => complete?.Invoke());
    }

    public static void PlayScale(SceneNode node, Action? complete, float scale, float time) =>
        PlayScale(node.Transform, complete, scale, time);

    public static Routine? InvokeWaitForSeconds(SceneBehaviour component, Action? action, float time) =>
        action is null ? null : component.StartRoutine(ActionRoutine(action, Wait.Seconds(time)));

    public static IEnumerator ActionRoutine(Action? action, object? wait)
    {
        yield return wait;
        action?.Invoke();
    }
}
