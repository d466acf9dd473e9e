/*
 * Lets motion code choose between parent-relative and world values with an argument instead of
 * branching at each use. Space.Self picks the local property, and any other value picks the world
 * one. Present is the step before: it turns a handle into a live transform, and the caller's own
 * expression becomes the name it reports.
 */
using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A transform's pose in the world or in its parent, as a <see cref="Space"/> says.</summary>
internal static class TransformAccess
{
    /// <summary>The live transform of a handle that must hold one.</summary>
    public static Transform Present(this TransformRef? field, [CallerArgumentExpression(nameof(field))] string name = "") =>
        field.Read(name).IfAlive().Required(name);

    public static Vector3 GetPosition(this Transform target, Space space) =>
        space == Space.Self ? target.localPosition : target.position;

    /// <summary>
    /// The discard makes the conditional a valid statement. Just the chosen branch runs, so one
    /// property is assigned.
    /// </summary>
    public static void SetPosition(this Transform target, Space space, Vector3 value) =>
        _ = space == Space.Self ? target.localPosition = value : target.position = value;

    public static Quaternion GetRotation(this Transform target, Space space) =>
        space == Space.Self ? target.localRotation : target.rotation;

    public static void SetRotation(this Transform target, Space space, Quaternion value) =>
        _ = space == Space.Self ? target.localRotation = value : target.rotation = value;

    public static Vector3 GetAngles(this Transform target, Space space) =>
        space == Space.Self ? target.localEulerAngles : target.eulerAngles;

    public static void SetAngles(this Transform target, Space space, Vector3 value) =>
        _ = space == Space.Self ? target.localEulerAngles = value : target.eulerAngles = value;
}
