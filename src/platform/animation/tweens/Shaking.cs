namespace Lumwick.Platform;

/// <summary>
/// The offsets that a shake passes through: each about the opposite way of the one before, none beyond its strength.
/// </summary>
internal static class Shaking
{
    /// <param name="seconds">How long the shake lasts.</param>
    /// <param name="strength">The largest offset along each axis.</param>
    /// <param name="vibrato">Offsets a second.</param>
    /// <param name="randomness">How many degrees an offset may turn away from the opposite of the one before.</param>
    /// <param name="snapping">Whether offsets are whole numbers.</param>
    /// <param name="fadeOut">Whether the offsets shrink towards the end.</param>
    public static Vector3[] Waypoints(float seconds, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var count = Math.Max((int)MathF.Round(Math.Max(vibrato, 1) * seconds), 2);
        var waypoints = new Vector3[count];
        var direction = SharedRandom.OnUnitSphere;
        for (var index = 0; index < count - 1; index++)
        {
            if (index > 0)
            {
                var turn = Quaternion.AngleAxis(SharedRandom.Range(-randomness, randomness), SharedRandom.OnUnitSphere);
                direction = turn * -direction;
            }

            var size = fadeOut ? (count - 1 - index) / (float)(count - 1) : 1;
            var offset = Vector3.Scale(direction.Normalized, strength) * size;
            waypoints[index] = snapping ? new(MathF.Round(offset.x), MathF.Round(offset.y), MathF.Round(offset.z)) : offset;
        }

        // The last stays at rest, which brings the shaken value back to where it began.
        return waypoints;
    }

    /// <summary>The offset at a share of the shake, on the straight lines from rest through the waypoints.</summary>
    public static Vector3 At(Vector3[] waypoints, float progress)
    {
        var position = Math.Clamp(progress, 0, 1) * waypoints.Length;
        var index = Math.Min((int)position, waypoints.Length - 1);
        var from = index > 0 ? waypoints[index - 1] : Vector3.Zero;
        return Vector3.LerpUnclamped(from, waypoints[index], position - index);
    }
}
