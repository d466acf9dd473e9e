/*
 * Puts two kinds of stream, the water kit's and the bare bodies', behind the same calls, so that a
 * benchmark can swap one for the other. Each factory builds its nodes from the shared constants
 * and passes in the source that launches, the holder of the bodies, a call that resumes pouring
 * and one that reads positions. Show and Hide then alternate on the same stream until Destroy.
 */
using DropWater;

namespace Orvu.Benchmarks.ScreenEffects;

/// <summary>One stream of drops, from the water kit or bare, whose nodes can leave the scene and come back.</summary>
internal sealed class PouredStream(SceneNode source, SceneNode holder, Action pour, Func<Vector2[]> positions)
{
    public const int Drops = 200;
    /// <summary>
    /// At 0.05 seconds a drop, the bare stream launches its 200 bodies in about 10 seconds, then
    /// starts again from the first.
    /// </summary>
    private const float Interval = 0.05f;
    private const float Speed = 3;
    private const float Scale = 0.2f;
    private const float Radius = 0.5f;

    public static PouredStream Water(Vector3 at)
    {
        var template = new SceneNode("Drop");
        template.SetActive(false);
        template.AddComponent<RigidBody2D>();
        template.AddComponent<CircleCollider2D>();
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture2D(16, 16));
        template.AddComponent<TrailRenderer>();

        var node = new SceneNode("Water");
        node.Transform.position = at;
        // The node stays inactive until the controller has its template and settings.
        node.SetActive(false);
        var controller = node.AddComponent<WaterController>();
        (controller.waterPfb, controller.loopTime) = (template, -1);
        (controller.setting.particleCount, controller.setting.intervalTime) = (Drops, Interval);
        (controller.setting.particle.speed, controller.setting.particle.localScale) = (Speed, Scale);
        controller.setting.particle.physics.colliderSize = Radius;
        node.SetActive(true);
        return new PouredStream(node, controller.WaterParent, controller.ContinuePourWater,
            () => [.. controller.waterList.Select(drop => drop.rigidbody!.Position)]);
    }

    public static PouredStream Bare(Vector3 at)
    {
        var node = new SceneNode("Bare stream");
        node.Transform.position = at;
        var holder = new SceneNode("Bare bodies");
        var stream = node.AddComponent<BareStream>();
        // Build fills in the bodies, interval and speed that the launching routine reads once it
        // runs.
        stream.Build(Drops, Radius, Scale, Interval, Speed, holder);
        return new PouredStream(node, holder, stream.Continue,
            () => [.. stream.Bodies.Select(body => body.Position)]);
    }

    public void Show()
    {
        // Both nodes are active before pouring resumes; the bare stream's call does nothing while
        // its routine still runs or before it has first started.
        source.SetActive(true);
        holder.SetActive(true);
        pour();
    }

    public void Hide()
    {
        source.SetActive(false);
        holder.SetActive(false);
    }

    public Vector2[] Positions() => positions();

    public void Destroy()
    {
        holder.Destroy();
        source.Destroy();
    }
}
