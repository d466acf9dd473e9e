using System.Collections;

namespace Orvu.Benchmarks.ScreenEffects;

/// <summary>
/// The peer of the water: plain 2D circle bodies launched one after another from the same place, at the same pace and speed,
/// with nothing of the water kit around them.
/// </summary>
internal sealed class BareStream : SceneBehaviour
{
    private readonly List<RigidBody2D> _bodies = [];
    private float _interval;
    private float _speed;
    private IEnumerator? _launching;
    private Routine? _running;

    public IReadOnlyList<RigidBody2D> Bodies => _bodies;

    public void Build(int count, float radius, float scale, float interval, float speed, SceneNode holder)
    {
        (_interval, _speed) = (interval, speed);
        for (var i = 0; i < count; i++)
        {
            var node = new SceneNode("Body");
            node.SetActive(false);
            node.Transform.SetParent(holder.Transform);
            node.Transform.localScale = Vector3.One * scale;
            var body = node.AddComponent<RigidBody2D>();
            body.FreezeRotation = true;
            node.AddComponent<CircleCollider2D>().Radius = radius;
            _bodies.Add(body);
        }
    }

    /// <summary>Goes on with the stream where it stopped when its node left the scene.</summary>
    public void Continue()
    {
        if (_launching is not null && _running is not { IsDone: false })
        {
            _running = StartRoutine(_launching);
        }
    }

    protected override void OnStart()
    {
        _launching = Launch();
        _running = StartRoutine(_launching);
    }

    // Paced as the water's pour is: a first wait of no time, then one body an interval.
    private IEnumerator Launch()
    {
        yield return Wait.Seconds(0);
        var wait = Wait.Seconds(_interval);
        var velocity = -Transform.Up * _speed;
        while (true)
        {
            foreach (var body in _bodies)
            {
                var from = Transform.position;
                body.Transform.position = from;
                body.Node.SetActive(true);
                (body.Position, body.Velocity) = (new Vector2(from.x, from.y), new Vector2(velocity.x, velocity.y));
                yield return wait;
            }
        }
    }
}
