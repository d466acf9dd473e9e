/*
 * Forwards each read and write straight to the wrapped transform and caches nothing, so a job sees
 * its own writes at once. JobScheduling makes one per index, and read-only schedules pass this
 * same type, setters included.
 */
namespace Tarnel;

/// <summary>What a transform job may read and write of one transform.</summary>
public readonly struct TransformAccess(Transform transform)
{
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public Vector3 localPosition
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }
}
