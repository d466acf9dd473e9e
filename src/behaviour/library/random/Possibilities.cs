using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Draws true with a chance from 0 to 1, each draw on its own.</summary>
public sealed class SimplePossibility : ValueRandomizer<BoolRef, bool>
{
    public FloatRef? possibility;

    protected override bool Draw() => Scalar.Clamp01(possibility.Read()) > SharedRandom.Value;
}

/// <summary>Draws true with a chance that holds on average: it grows with every miss, so long streaks do not happen.</summary>
public sealed class AdvancedPossibility : ValueRandomizer<BoolRef, bool>
{
    private static readonly Chart[] Charts =
    [
        new(0.05f, 0.003801658f), new(0.10f, 0.014745844f), new(0.15f, 0.032220915f), new(0.20f, 0.055704042f),
        new(0.25f, 0.08474409f), new(0.30f, 0.11894919f), new(0.35f, 0.1579831f), new(0.40f, 0.20154741f),
        new(0.45f, 0.24930699f), new(0.50f, 0.302103f), new(0.55f, 0.36039785f), new(0.60f, 0.42264974f),
        new(0.65f, 0.48112547f), new(0.70f, 0.5714286f), new(0.75f, 0.6666667f), new(0.80f, 0.75f),
        new(0.85f, 0.8235294f), new(0.90f, 0.8888889f), new(0.95f, 0.94736844f), new(1, 1),
    ];

    public FloatRef? possibility;

    private float _cumulatedC;

    public override void Reset() => _cumulatedC = 0;

    protected override bool Draw()
    {
        _cumulatedC += IncrementFor(Scalar.Clamp01(possibility.Read()));
        var success = SharedRandom.Value < _cumulatedC;
        if (success)
            Reset();

        return success;
    }

    private static float IncrementFor(float chance)
    {
        Chart lower = default;
        foreach (var upper in Charts)
        {
            if (upper.P > chance)
                return Scalar.Lerp(lower.C, upper.C, Scalar.InverseLerp(lower.P, upper.P, chance));

            lower = upper;
        }

        return lower.C;
    }

    /// <summary>Adding <paramref name="C"/> to the chance at every draw gives <paramref name="P"/> on average.</summary>
    public readonly record struct Chart(float P, float C);
}
