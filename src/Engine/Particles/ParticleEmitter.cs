using System.Numerics;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine.Particles;

public enum EmitterShape
{
    /// From the emitter's origin, in every direction.
    Point,
    /// From inside a circle of <see cref="ParticleEmitter.Radius"/> (or on its rim), moving outwards.
    Circle,
    /// From inside a circle of <see cref="ParticleEmitter.Radius"/> (0: the origin), in a direction
    /// between <see cref="ParticleEmitter.AngleMin"/> and <see cref="ParticleEmitter.AngleMax"/>.
    Cone,
}

/// A small particle emitter for sparks, fireworks and hearts, drawn as a graphic. Particles live
/// in a fixed pool (nothing is allocated while it runs; when the pool is full new ones are
/// dropped) and move in the emitter's local space. Random draws come from the scene's random
/// source, so a seeded game plays the same particles.
public sealed class ParticleEmitter : Graphic
{
    Particle[] _pool = [];
    int _count;
    int _capacity = 64;
    bool _playing;
    float _time;
    float _pending;

    /// Most particles alive at once. Changing it reallocates the pool, keeping the live ones that fit.
    public int Capacity
    {
        get => _capacity;
        set
        {
            value = Math.Max(0, value);
            if (value == _capacity) return;
            _capacity = value;
            if (_pool.Length > 0) Resize();
        }
    }

    public bool PlayOnEnable = true;
    /// Emission repeats every <see cref="Duration"/> seconds; otherwise it stops after one.
    public bool Loop = true;
    public float Duration = 1f;
    /// Continuous emission while playing.
    public float RatePerSecond;
    /// Emitted at once when playing starts and at the start of every loop.
    public int Burst;
    public bool UseUnscaledTime;

    public EmitterShape Shape = EmitterShape.Point;
    public float Radius;
    /// Circle and cone: emit on the rim instead of anywhere inside.
    public bool EmitFromEdge;
    /// Cone directions in degrees: 0 is right, 90 up.
    public float AngleMin = 60f, AngleMax = 120f;
    public float SpeedMin = 100f, SpeedMax = 200f;

    public float LifetimeMin = 0.6f, LifetimeMax = 1f;
    /// Added to the velocity every second, in design units (y up: negative pulls down).
    public Vector2 Gravity;
    /// Share of the speed lost per second, as a rate: 1 keeps about 37% after one second.
    public float Drag;

    public float StartRotationMin, StartRotationMax;
    /// Degrees per second.
    public float AngularVelocityMin, AngularVelocityMax;

    public float StartSize = 16f, EndSize = 16f;
    /// Random shrink of a particle's sizes, 0..1 (0.25: each is 75%..100% of the set sizes).
    public float SizeVariation;

    /// Colour over a particle's life, blended from start to end; the graphic's Color tints it.
    public Color StartColor = Color.White, EndColor = Color.White;
    /// When set, used instead of the start and end colours (still tinted by Color).
    public ColorGradient? Gradient;
    /// Drawn for each particle; none draws a soft dot.
    public Sprite? Sprite;

    public ParticleEmitter() => RaycastTarget = false;

    public bool IsPlaying => _playing;
    /// Playing, or particles still in flight.
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;

    /// The live particles, for drawing.
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// Starts emitting from the beginning: the burst, then the rate.
    public void Play()
    {
        _playing = true;
        _time = 0f;
        _pending = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// Stops emitting; particles in flight live out their lives.
    public void Stop() => _playing = false;

    /// Removes every particle at once.
    public void Clear() => _count = 0;

    /// Emits up to count particles now (fewer when the pool is full); returns how many.
    public int Emit(int count)
    {
        if (count <= 0) return 0;
        if (_pool.Length != _capacity) Resize();
        var n = Math.Min(count, _capacity - _count);
        if (n <= 0) return 0;
        var random = (_object?.Scene ?? Scene.Current).Random;
        for (var i = 0; i < n; i++) Spawn(ref _pool[_count++], random);
        return n;
    }

    void Spawn(ref Particle p, Random random)
    {
        // the order of draws is fixed so a seed replays the same particles
        var life = Range(random, LifetimeMin, LifetimeMax);
        var speed = Range(random, SpeedMin, SpeedMax);
        float angle;
        var pos = Vector2.Zero;
        switch (Shape)
        {
            case EmitterShape.Circle:
            {
                angle = Range(random, 0f, 360f);
                var dir = Direction(angle);
                pos = dir * (EmitFromEdge ? Radius : Radius * MathF.Sqrt(random.NextSingle()));
                break;
            }
            case EmitterShape.Cone:
            {
                angle = Range(random, AngleMin, AngleMax);
                var along = Range(random, 0f, 360f);
                if (Radius > 0f) pos = Direction(along) * (EmitFromEdge ? Radius : Radius * MathF.Sqrt(random.NextSingle()));
                break;
            }
            default:
                angle = Range(random, 0f, 360f);
                break;
        }
        var shrink = 1f - Mathf.Clamp01(SizeVariation) * random.NextSingle();
        p.Position = pos;
        p.Velocity = Direction(angle) * speed;
        p.Rotation = Range(random, StartRotationMin, StartRotationMax);
        p.AngularVelocity = Range(random, AngularVelocityMin, AngularVelocityMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(life, 1e-4f);
        p.StartSize = StartSize * shrink;
        p.EndSize = EndSize * shrink;
        p.Size = p.StartSize;
        p.Color = ColorAt(0f);
    }

    static float Range(Random random, float min, float max) => min == max ? min : min + (max - min) * random.NextSingle();

    static Vector2 Direction(float degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    Color ColorAt(float t) => (Gradient != null ? Gradient.Evaluate(t) : Color.LerpUnclamped(StartColor, EndColor, t)) * Color;

    protected override void Awake()
    {
        if (_pool.Length != _capacity) Resize();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _playing = false;
        _count = 0;
    }

    protected override void Update()
    {
        var clock = (_object?.Scene ?? Scene.Current).Clock;
        Advance(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    void Advance(float dt)
    {
        if (dt <= 0f) return;
        Simulate(dt);
        if (!_playing) return;
        var emitFor = dt;
        _time += dt;
        if (!Loop && _time >= Duration)
        {
            emitFor = MathF.Max(0f, dt - (_time - Duration));
            _playing = false;
        }
        if (RatePerSecond > 0f)
        {
            _pending += RatePerSecond * emitFor;
            var n = (int)_pending;
            _pending -= n;
            if (n > 0) Emit(n);
        }
        if (_playing && Loop && Duration > 0f && _time >= Duration)
        {
            _time %= Duration;
            if (Burst > 0) Emit(Burst);
        }
    }

    void Simulate(float dt)
    {
        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var pull = Gravity * dt;
        var pool = _pool;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // the last one fills the hole; order does not matter for drawing
                pool[i] = pool[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize + (p.EndSize - p.StartSize) * t;
            p.Color = ColorAt(t);
        }
    }

    void Resize()
    {
        var next = new Particle[_capacity];
        _count = Math.Min(_count, _capacity);
        Array.Copy(_pool, next, _count);
        _pool = next;
    }

    protected internal override void OnCloned(Component original)
    {
        // a copy starts empty with its own pool, made now: a pooled copy kept for later must not
        // allocate when it is first switched on in play
        _pool = _capacity > 0 ? new Particle[_capacity] : [];
        _count = 0;
        _playing = false;
        _time = 0f;
        _pending = 0f;
    }
}
