namespace Tarnel.Math;

/// <summary>
/// Integer hashes in the style of Murmur and City, and float hashes for procedural values. All integer arithmetic wraps.
/// </summary>
public static class HashUtils
{
    public const uint C1 = 0xCC9E2D51;
    public const uint C2 = 0x1B873593;

    private const uint MurAdd = 0xE6546B64;

    public static uint Rotr(uint x, int r) => System.Numerics.BitOperations.RotateRight(x, r);

    /// <summary>The 32-bit finaliser of Murmur3.</summary>
    public static uint Fmix(uint h)
    {
        h ^= h >> 16;
        h *= 0x85EBCA6B;
        h ^= h >> 13;
        h *= 0xC2B2AE35;
        h ^= h >> 16;
        return h;
    }

    public static uint Mur(uint a, uint h)
    {
        a *= C1;
        a = Rotr(a, 17);
        a *= C2;
        h ^= a;
        h = Rotr(h, 19);
        return unchecked(h * 5 + MurAdd);
    }

    /// <summary>The short-input path of CityHash32 over the four little-endian bytes of the value.</summary>
    public static uint City(uint x)
    {
        var (b, c) = (0u, 9u);
        for (var shift = 0; shift < 32; shift += 8)
        {
            b = unchecked(b * C1 + ((x >> shift) & 0xFF));
            c ^= b;
        }

        return Fmix(Mur(b, Mur(4, c)));
    }

    public static float Frac(float x) => x - MathF.Floor(x);

    public static Vector3 Frac(Vector3 v) => new(Frac(v.x), Frac(v.y), Frac(v.z));

    public static float Hash11(float p)
    {
        var q = Frac(p);
        q *= q + 33.33f;
        q *= q + q;
        return Frac(q);
    }

    public static float Hash21(Vector2 p)
    {
        var t = Frac(new Vector3(p.x, p.y, p.x) * 0.1031f);
        var dot = Vector3.Dot(t, new Vector3(t.y, t.z, t.x) + Vector3.One * 33.33f);
        t += Vector3.One * dot;
        return Frac((t.x + t.y) * t.z);
    }

    public static float Hash31(Vector3 p)
    {
        var t = Frac(p * 0.1031f);
        var dot = Vector3.Dot(t, new Vector3(t.z, t.y, t.x) + Vector3.One * 31.32f);
        t += Vector3.One * dot;
        return Frac((t.x + t.y) * t.z);
    }
}
