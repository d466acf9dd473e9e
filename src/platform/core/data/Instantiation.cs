using System.Reflection;

namespace Lumwick.Platform;

/// <summary>Copies templates, live nodes and configuration assets. A copy takes the authored fields and nothing else.</summary>
public static class Instantiation
{
    /// <summary>
    /// Copies a node with all beneath it, at the same local pose under <paramref name="parent"/> or in the active scene. Given a
    /// component, copies its node and returns the component's copy.
    /// </summary>
    public static T Instantiate<T>(this T original, Transform? parent = null, bool keepWorldPose = false)
        where T : EngineObject =>
        keepWorldPose && NodeOf(original) is { Transform: var source }
            ? Copy(original, parent, copy =>
            {
                Place(copy, parent, source.position, source.rotation);
                copy.localScale = Transform.Unscale(source.WorldScale, parent?.WorldScale ?? Vector3.One);
            })
            : Copy(original, parent, prepare: null);

    /// <summary>Copies a node and gives it a world pose before any of its behaviours is created.</summary>
    public static T Instantiate<T>(this T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        Copy(original, parent, copy => Place(copy, parent, position, rotation));

    /// <summary>
    /// Copies early in the next frame, on the frame thread, whichever thread asks. Cancelled by then, it copies nothing.
    /// </summary>
    public static Task<T> InstantiateAsync<T>(this T original, Transform? parent = null, CancellationToken token = default)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = new TaskCompletionSource<T>();
        Engine.Post(() =>
        {
            if (token.IsCancellationRequested)
            {
                copy.SetCanceled(token);
                return;
            }

            try
            {
                copy.SetResult(original.Instantiate(parent));
            }
            catch (Exception failure)
            {
                copy.SetException(failure);
            }
        });

        return copy.Task;
    }

    /// <summary>Copies the authored fields of a plain object, and of the plain objects in them.</summary>
    public static T CopyAuthored<T>(T original) where T : class => Copier.CopyObject(original);

    /// <summary>
    /// Takes over, in the after-load step of <paramref name="owner"/>, an <see cref="OwnerLoadedAttribute"/> field that the copy
    /// which made the owner left unset: the copy no longer fills it once the step is over. Gives no left field where the owner is
    /// no such copy, or the field was claimed before.
    /// </summary>
    public static LeftField ClaimLeftField(object owner, FieldInfo field) => Copier.Claim(owner, field);

    private static SceneNode? NodeOf(EngineObject target) => target as SceneNode ?? (target as Component)?.Node;

    private static void Place(Transform copy, Transform? parent, Vector3 position, Quaternion rotation)
    {
        copy.localPosition = parent?.InverseTransformPoint(position) ?? position;
        copy.localRotation = parent is null ? rotation : Quaternion.Inverse(parent.rotation) * rotation;
    }

    private static T Copy<T>(T original, Transform? parent, Action<Transform>? prepare) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        if (NodeOf(original) is not { } node)
            return Copier.CopyObject(original);

        var copy = Copier.CopyTree(node);
        var result = original is Component component
            ? copy.Components[node.Components.IndexOf(component, null)]
            : (EngineObject)copy;
        prepare?.Invoke(copy.Transform);
        copy.Attach(parent);
        return (T)result;
    }
}
