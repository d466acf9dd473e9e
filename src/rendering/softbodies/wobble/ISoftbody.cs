namespace Tarnel.Rendering.SoftBodies;

/// <summary>One way of working out the jelly wobble of a skinned mesh's bones; a missing bone is passed over.</summary>
public interface ISoftbody
{
    void OnAwake();

    /// <summary>Puts every bone back at its rest local position.</summary>
    void ResumeOriginal(Transform?[] bones);

    /// <summary>Reads the rest pose from the bones, puts the spring points on them and picks each bone's properties.</summary>
    void ApplyProperties(Transform transform, Transform?[] bones, JellyProp global, JellyProp[]? customs);

    /// <summary>One wobble step: every spring point chases its bone's rest place and the bone follows it a little.</summary>
    void OnUpdate(Transform transform, Transform?[] bones, Renderer renderer);

    void OnDispose();
}
