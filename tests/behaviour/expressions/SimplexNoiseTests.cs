namespace CobaltMarten.Tests;

public sealed class SimplexNoiseTests
{
    // Authored waves store only their seed, so a seed has to give the same table on every runtime.
    [Theory]
    [InlineData(7)]
    [InlineData(-7)]
    public void A_seed_always_gives_the_same_noise(int seed)
    {
        var table = SimplexNoise.MakePerm(seed);

        Assert.Equal([75, 99, 4, 74], [table[0], table[1], table[2], table[511]]);
        Assert.Equal(0.74988f, SimplexNoise.Generate(-0.5f, table), tolerance: 1e-4f);
    }
}
