/*
 * Simulates its particles on the processor and draws each as one camera-facing quad. While the
 * system plays, the late frame step ages and moves the particles, emits new ones, measures the
 * bounds, then tells the obstacles component that it is done. Particles are stored in the node's
 * local space, or in world space when WorldSpace is set, and ToWorld carries either kind to the
 * world for drawing, bounds and obstacle tests. Emitting and pausing are separate flags, so a
 * system that has stopped emitting keeps running until its last particle dies.
 */
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Emits, moves and draws small pictures that face the camera. It plays until the last of them is gone.</summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Keeps a round from having no length: with Loop set and a Duration of 0, the loop in
    /// EmitDuring would never use up its time.
    /// </summary>
    private const float MinDuration = 0.01f;

    private readonly List<Particle> _particles = [];
    /// <summary>
    /// The fraction of a particle that Rate has earned but not yet spawned, carried from step to
    /// step.
    /// </summary>
    private float _owed;
    /// <summary>
    /// Measured in the space the particles are stored in; the Bounds property takes it to world
    /// space when read.
    /// </summary>
    private Bounds _bounds;

    /// <summary>The length of one round of emitting, in seconds.</summary>
    [Authored]
    public float Duration { get; set; } = 5;

    [Authored]
    public bool Loop { get; set; } = true;

    [Authored]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles a second.</summary>
    [Authored]
    public float Rate { get; set; } = 10;

    [Authored]
    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>
    /// Caps the living particles. Lowering it below the present count removes none, but nothing
    /// spawns until enough have died.
    /// </summary>
    [Authored]
    public int MaxParticles { get; set; } = 1000;

    [Authored]
    public EmitterShape Shape { get; set; }

    [Authored]
    public float Radius { get; set; }

    /// <summary>The widest angle between a cone's axis and a particle's direction, in degrees.</summary>
    [Authored]
    public float ConeAngle { get; set; } = 25;

    [Authored]
    public Vector3 BoxSize { get; set; } = Vector3.One;

    [Authored]
    public FloatRange Lifetime { get; set; } = 5;

    [Authored]
    public FloatRange Speed { get; set; } = 5;

    [Authored]
    public FloatRange Size { get; set; } = 1;

    /// <summary>The turn about the view axis at birth, in degrees.</summary>
    [Authored]
    public FloatRange Rotation { get; set; }

    /// <summary>Degrees a second.</summary>
    [Authored]
    public FloatRange Spin { get; set; }

    [Authored]
    public Color Color { get; set; } = Color.White;

    /// <summary>An acceleration in world space.</summary>
    [Authored]
    public Vector3 Gravity { get; set; }

    [Authored]
    public Gradient? ColorOverLife { get; set; }

    [Authored]
    public KeyframeCurve? SizeOverLife { get; set; }

    /// <summary>Whether particles stay behind when the node moves.</summary>
    [Authored]
    public bool WorldSpace { get; set; }

    /// <summary>Without one, particles show the material's texture.</summary>
    [Authored]
    public Sprite? Sprite { get; set; }

    /// <summary>The position in the current round, in seconds.</summary>
    public float PlayTime { get; private set; }

    public int ParticleCount => _particles.Count;

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsStopped => !IsEmitting && _particles.Count == 0;

    public bool IsPlaying => !IsStopped && !IsPaused;

    public override Bounds Bounds => _bounds.Transformed(ToWorld);

    protected override Material DefaultMaterial => Material.DefaultSprite;

    private Matrix4x4 ToWorld => WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;

    /// <summary>Goes on after a pause, or starts a new round when nothing is being emitted.</summary>
    public void Play(bool withChildren = true) => Apply(withChildren, static system =>
    {
        // A paused system only resumes, keeping its time and owed fraction. If it was paused after
        // emitting had ended, the remaining particles go on and no new round starts.
        if (!system.IsEmitting && !system.IsPaused)
        {
            (system.IsEmitting, system.PlayTime, system._owed) = (true, 0, 0);
        }

        system.IsPaused = false;
    });

    /// <summary>
    /// A stopped system must not become paused, or the next Play would only lift the pause instead
    /// of starting a round.
    /// </summary>
    public void Pause(bool withChildren = true) => Apply(withChildren, static system => system.IsPaused = !system.IsStopped);

    /// <summary>Stops emitting; the particles that exist live out their time.</summary>
    public void Stop(bool withChildren = true) =>
        Apply(withChildren, static system => (system.IsEmitting, system.IsPaused) = (false, false));

    /// <summary>Removes the particles that exist; emitting goes on.</summary>
    public void Clear(bool withChildren = true) => Apply(withChildren, static system =>
    {
        system._particles.Clear();
        // Without particles or emission the system is stopped, so the pause is dropped as well;
        // otherwise the next Play would not start a round.
        system.IsPaused &= system.IsEmitting;
    });

    /// <summary>Adds particles at once, as far as there is room.</summary>
    public void Emit(int count)
    {
        // This works on a stopped system too: the new particles alone make IsPlaying true, so they
        // move and die without a round being started.
        Spawn(count);
        MeasureBounds();
    }

    protected internal override bool IsDrawnBy(Camera camera) => _particles.Count > 0;

    protected internal override void Draw(in DrawCall call)
    {
        var (toWorld, view) = (ToWorld, call.Camera.ViewMatrix);
        // Quads are not transformed by the matrix, so the node's scale is applied by hand, taken
        // from its x axis alone. In world space the matrix is the identity and the scale is 1.
        var scale = toWorld.GetColumn(0).Magnitude;
        var (viewRight, viewUp) = ((Vector3)view.GetRow(0) * scale, (Vector3)view.GetRow(1) * scale);
        var sprite = Sprite.IfAlive();
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        foreach (ref readonly var particle in CollectionsMarshal.AsSpan(_particles))
        {
            var size = SizeOf(particle);
            var (sin, cos) = MathF.SinCos(particle.Rotation * Scalar.DegToRad);
            // Turns the quad's axes within the view plane: at 90 degrees, right becomes the view's
            // up and up becomes the view's left.
            var (right, up) = ((viewRight * cos + viewUp * sin) * size, (viewUp * cos - viewRight * sin) * size);
            var color = particle.Color * (ColorOverLife?.Evaluate(particle.Progress) ?? Color.White);
            // DrawQuad gets a corner, so half of both sides is subtracted to centre the quad on
            // the particle.
            call.DrawQuad(toWorld.MultiplyPoint3x4(particle.Position) - (right + up) / 2, right, up, sprite?.Texture, uv, color);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable)
        {
            Play(withChildren: false);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Stopping and clearing together leave the system fully stopped, so that PlayOnEnable
        // begins a fresh round at time 0.
        Stop(withChildren: false);
        Clear(withChildren: false);
    }

    protected override void OnLateFrame()
    {
        if (IsPlaying)
        {
            // A disabled behaviour counts as no obstacle; an implementer that is not a
            // SceneBehaviour is always used.
            var obstacles = GetComponent<IParticleObstacles>() is { } found and not SceneBehaviour { Enabled: false }
                ? found
                : null;
            // Moving comes before emitting, so the dead free their room under MaxParticles first
            // and newborns are drawn once where they start. AfterMove comes last because it may
            // change or destroy this system.
            Move(Time.Delta, obstacles);
            EmitDuring(Time.Delta);
            MeasureBounds();
            obstacles?.AfterMove();
        }
    }

    private void Apply(bool withChildren, Action<ParticleSystem> action)
    {
        using var lease = ListPool<ParticleSystem>.Rent(out var systems);
        if (withChildren)
        {
            Node.GetComponentsBelow(systems).ForEach(action);
        }
        else
        {
            action(this);
        }
    }

    private void Move(float delta, IParticleObstacles? obstacles)
    {
        // Velocities are kept in the particles' space, so world gravity is converted once a frame
        // for a system that follows its node.
        var pull = (WorldSpace ? Gravity : Transform.InverseTransformVector(Gravity)) * delta;
        var toWorld = ToWorld;
        // Particles are edited in place through a span over the list, so nothing may add or remove
        // any until the loop ends.
        foreach (ref var particle in CollectionsMarshal.AsSpan(_particles))
        {
            var from = particle.Position;
            particle.Age += delta;
            particle.Velocity += pull;
            particle.Position += particle.Velocity * delta;
            particle.Rotation += particle.Spin * delta;
            if (obstacles?.Stops(toWorld.MultiplyPoint3x4(from), toWorld.MultiplyPoint3x4(particle.Position)) is true)
            {
                // Marks the particle as expired, so the removal below takes it in this same frame.
                particle.Age = particle.Lifetime;
            }
        }

        _particles.RemoveAll(static particle => particle.Age >= particle.Lifetime);
    }

    private void EmitDuring(float delta)
    {
        var duration = Math.Max(Duration, MinDuration);
        while (IsEmitting && delta > 0)
        {
            // Splits the frame at the end of a round. With a Duration of 5, a PlayTime of 4.9 and
            // a delta of 0.3, the first step is 0.1 and the next round gets the other 0.2.
            var step = Math.Clamp(duration - PlayTime, 0, delta);
            var endsRound = step < delta || PlayTime + step >= duration;
            var until = endsRound ? duration : PlayTime + step;
            foreach (var burst in Bursts)
            {
                // The interval includes its start but not its end, so a burst on the border of two
                // steps fires once, and one at 0 fires as a round begins.
                Spawn(burst.time >= PlayTime && burst.time < until ? burst.count : 0);
            }

            // At a Rate of 10 and steps of 0.016, each adds 0.16; the seventh reaches 1.12, spawns
            // one particle and keeps 0.12. Whole particles that find no room are dropped, not
            // saved up.
            _owed += Rate * step;
            Spawn((int)_owed);
            _owed %= 1;
            delta -= step;
            (PlayTime, IsEmitting) = (endsRound ? 0 : until, !endsRound || Loop);
        }
    }

    private void Spawn(int count)
    {
        // A count of zero or less, or a full system, skips the loop.
        for (count = Math.Min(count, MaxParticles - _particles.Count); count > 0; count--)
        {
            var (position, direction) = PickStart();
            _particles.Add(new Particle
            {
                Position = WorldSpace ? Transform.TransformPoint(position) : position,
                Velocity = (WorldSpace ? Transform.TransformDirection(direction) : direction) * Speed.Pick(),
                Lifetime = Lifetime.Pick(),
                Size = Size.Pick(),
                Rotation = Rotation.Pick(),
                Spin = Spin.Pick(),
                Color = Color,
            });
        }
    }

    /// <summary>
    /// Gives a start and a direction in the node's local space; Spawn converts them when particles
    /// live in world space.
    /// </summary>
    private (Vector3 Position, Vector3 Direction) PickStart()
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                var inBall = SharedRandom.InsideUnitSphere;
                // The direction comes from the sample before scaling, so particles still fan out
                // when Radius is 0.
                return (inBall * Radius, inBall.Normalized);
            case EmitterShape.Circle:
                var inDisc = SharedRandom.InsideUnitCircle;
                return (inDisc * Radius, inDisc.Normalized);
            case EmitterShape.Box:
                var inCube = new Vector3(SharedRandom.Value, SharedRandom.Value, SharedRandom.Value) - Vector3.One / 2;
                return (Vector3.Scale(inCube, BoxSize), Vector3.Forward);
            default:
                Vector3 offset = SharedRandom.InsideUnitCircle;
                // The tilt grows with the distance from the axis: at a ConeAngle of 25, a sample
                // halfway out leans 12.5 degrees outwards, and one at the centre flies straight
                // on.
                var tilt = Quaternion.AngleAxis(ConeAngle * offset.Magnitude, Vector3.Cross(Vector3.Forward, offset));
                return (offset * Radius, tilt * Vector3.Forward);
        }
    }

    private void MeasureBounds()
    {
        // A square's diagonal is about 1.414 times its side, so 1.5 covers a quad at any rotation
        // with a little slack.
        const float diagonalPerSide = 1.5f;
        // Starts from a real particle, as starting from zero would stretch the box to the origin.
        var min = _particles.Count > 0 ? _particles[0].Position : Vector3.Zero;
        var (max, largest) = (min, 0f);
        foreach (ref readonly var particle in CollectionsMarshal.AsSpan(_particles))
        {
            (min, max) = (Vector3.Min(min, particle.Position), Vector3.Max(max, particle.Position));
            largest = Math.Max(largest, Math.Abs(SizeOf(particle)));
        }

        _bounds = Bounds.FromMinMax(min, max);
        _bounds.Expand(largest * diagonalPerSide);
    }

    private float SizeOf(in Particle particle) => particle.Size * (SizeOverLife?.Evaluate(particle.Progress) ?? 1);

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Color;

        /// <summary>
        /// A lifetime of 0 counts as fully lived, which avoids dividing zero by zero when a newborn
        /// is drawn or measured.
        /// </summary>
        public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1;
    }
}
