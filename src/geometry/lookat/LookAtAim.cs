using Lumwick.Platform.UI;

namespace Lumwick.GamePlay;

/// <summary>What every look-at component aims at: its target node, or the world point under the pointer.</summary>
internal static class LookAtAim
{
    /// <summary>The target node's position, or the pointer's point <paramref name="depth"/> in front of the camera.</summary>
    public static Vector3 Point(bool atObject, Transform? target, Camera? camera, float depth) => atObject
        ? target!.position
        : camera!.ScreenToWorldPoint(new Vector3(Input.PointerPosition.x, Input.PointerPosition.y, depth));

    /// <summary>Whether the pivot and what it aims at are both alive.</summary>
    public static bool CanAim(Transform? pivot, bool atObject, Transform? target, Camera? camera) =>
        pivot.IsAlive() && (atObject ? target.IsAlive() : camera.IsAlive());
}
