using System.Runtime.InteropServices;

namespace Lumwick.GamePlay;

/// <summary>A push on the water: a centre in the water's local space, a radius, a power, and the fall-off divisor in x.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ImpactInfo(Vector3 center, float radius, float power, Vector2 weights)
{
    public Vector3 center = center;
    public float radius = radius;
    public float power = power;

    /// <summary>x divides the fall-off; y is carried along unread.</summary>
    public Vector2 weights = weights;

    public void SetCenter(float x, float y, float z) => center = new Vector3(x, y, z);

    public void SetWeights(float weight0, float weight1) => weights = new Vector2(weight0, weight1);
}

/// <summary>
/// One grid vertex of the water: the direction of its accumulated push, its height and its height one step earlier.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct MotionSensor
{
    private const float MinLength = 0.00001f;

    public int index;

    /// <summary>The unit direction of the push, or zero.</summary>
    public Vector3 force;
    public float strength;
    public float lastStrength;

    /// <summary>Adds a push to the one held; the height becomes the length of the sum.</summary>
    public void AddForce(float x, float y, float z) => Take(force * strength + new Vector3(x, y, z));

    public void AddForceWithDamping(float x, float y, float z, float damping) =>
        Take((force * strength + new Vector3(x, y, z)) * damping);

    private void Take(Vector3 sum)
    {
        strength = sum.Magnitude;
        force = strength > MinLength ? sum / strength : Vector3.Zero;
    }
}
