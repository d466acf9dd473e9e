/*
 * Passes each call unchanged to the foundation's class of the same name and keeps no state, so
 * results and exceptions are those of that class. The alias Core is needed because plain
 * SimplexNoise would mean this class here, and each method would call itself.
 */
using Core = Lumwick.Zorv.SimplexNoise;

namespace CobaltMarten;

/// <summary>The foundation's simplex noise, under the name by which the behaviour framework offers it.</summary>
public static class SimplexNoise
{
    /// <inheritdoc cref="Core.MakePerm"/>
    public static byte[] MakePerm(int seed) => Core.MakePerm(seed);

    /// <summary>
    /// An omitted perm is handed on as null, leaving its treatment to Core.
    /// </summary>
    public static float Generate(float x, byte[]? perm = null) => Core.Generate(x, perm);

    public static float Generate(float x, float y, byte[]? perm = null) => Core.Generate(x, y, perm);

    public static float Generate(float x, float y, float z, byte[]? perm = null) => Core.Generate(x, y, z, perm);

    public static int Mod(int x, int m) => Core.Mod(x, m);

    public static float Grad(int hash, float x) => Core.Grad(hash, x);

    public static float Grad(int hash, float x, float y) => Core.Grad(hash, x, y);

    public static float Grad(int hash, float x, float y, float z) => Core.Grad(hash, x, y, z);

    public static float Grad(int hash, float x, float y, float z, float t) => Core.Grad(hash, x, y, z, t);
}
