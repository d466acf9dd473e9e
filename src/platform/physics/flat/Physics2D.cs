/*
 * Holds the global 2D state: gravity, the layer matrix and a world that is made on first use. The
 * frame loop steps that world once it exists; stopping the engine drops it, resets gravity and
 * clears the layers.
 */
namespace Lumwick.Platform;

/// <summary>The 2D world, in the scene's x and y.</summary>
public static class Physics2D
{
    /// <summary>
    /// Must stay above Gravity, as static initialisers run in textual order.
    /// </summary>
    private static readonly Vector2 DefaultGravity = new(0, -9.81f);
    private static PhysicsWorld2D? _world;

    static Physics2D()
    {
        FrameLoop.Add(FramePhase.Physics, () => _world?.Step(Time.FixedDelta));
        Engine.Stopped += () =>
        {
            (_world, Gravity) = (null, DefaultGravity);
            Layers.Clear();
        };
    }

    public static Vector2 Gravity { get; set => field = Finite.Require(value); } = DefaultGravity;

    public static LayerMatrix Layers { get; } = new();

    internal static PhysicsWorld2D World => _world ??= new();
}

/// <summary>How a 2D collider slides and bounces.</summary>
public sealed class PhysicsMaterial2D : ConfigAsset
{
    internal const float DefaultFriction = 0.4f;

    [Authored]
    public float Friction { get; set; } = DefaultFriction;

    [Authored]
    public float Bounciness { get; set; }
}
