namespace DropWater;

/// <summary>The parts of a drop: its 2D body, sprite, circle collider and trail, found on its node.</summary>
public class WaterBase : SceneBehaviour
{
    public RigidBody2D? rigidbody;
    public SpriteRenderer? spriteRenderer;
    public CircleCollider2D? circleCollider2D;
    public TrailRenderer? trailRenderer;

    public void Inital()
    {
        rigidbody = Node.GetComponent<RigidBody2D>();
        spriteRenderer = Node.GetComponent<SpriteRenderer>();
        circleCollider2D = Node.GetComponent<CircleCollider2D>();
        trailRenderer = Node.GetComponent<TrailRenderer>();
    }
}

/// <summary>One drop of a stream: launched, it flies as a 2D body and, with a life time, hides once that has passed.</summary>
public sealed class Water : WaterBase
{
    public WaterParticle? _particleSetting;

    /// <summary>The drop's age in seconds; a relaunch does not reset it.</summary>
    public float delta;

    /// <summary>Whether the node itself is active; setting it clears the trail.</summary>
    public bool Active
    {
        get => Node.ActiveSelf;
        set
        {
            Node.SetActive(value);
            trailRenderer.IfAlive()?.Clear();
        }
    }

    public void Inital(Vector3 position, Vector3 speed)
    {
        Transform.position = position;
        Active = true;
        if (rigidbody.IsAlive())
        {
            rigidbody.Position = new Vector2(position.x, position.y);
            rigidbody.Velocity = new Vector2(speed.x, speed.y);
        }
    }

    public void SetOption(SceneNode parent, WaterParticle particle, ITrailRenderer renderer, int layer)
    {
        Active = false;
        Transform.SetParent(parent.Transform);
        _particleSetting = particle;
        Node.Layer = layer;
        Transform.localScale = Vector3.One * particle.localScale;
        if (spriteRenderer.IsAlive())
        {
            spriteRenderer.Color = renderer.startColor;
        }

        if (trailRenderer.IsAlive())
        {
            (trailRenderer.StartColor, trailRenderer.EndColor) = (renderer.startColor, renderer.endColor);
            var trail = particle.trail;
            trailRenderer.Enabled = trail.startSize >= 0;
            if (trailRenderer.Enabled)
            {
                (trailRenderer.StartWidth, trailRenderer.EndWidth) = (trail.startSize, trail.endSize);
                trailRenderer.Time = trail.lifeTime;
            }
        }

        var physics = particle.physics;
        if (rigidbody.IsAlive())
        {
            (rigidbody.Drag, rigidbody.AngularDrag) = (physics.linearDrag, physics.angularDrag);
            rigidbody.GravityScale = physics.gravityScale;
            rigidbody.FreezeRotation = physics.constraints.HasFlag(RigidbodyConstraints2D.FreezeRotation);
        }

        if (circleCollider2D.IsAlive())
        {
            (circleCollider2D.Material, circleCollider2D.Radius) = (physics.physicMat, physics.colliderSize);
        }
    }

    /// <summary>Ages the drop by the frame's time, and hides it once its life time has passed.</summary>
    public void UpdateLifeTime()
    {
        var lifeTime = _particleSetting?.lifeTime ?? 0;
        if (lifeTime <= 0)
        {
            return;
        }

        if (lifeTime < delta)
        {
            delta = 0;
            Active = false;
            return;
        }

        delta += Time.Delta;
    }
}
