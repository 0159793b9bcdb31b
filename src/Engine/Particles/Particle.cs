using System.Numerics;

namespace Quillbrook.Engine.Particles;

/// One live particle. Positions are in the emitter's local space (its pivot is the origin), in
/// design units; rotation in degrees. Color already holds the emitter's tint; the renderer only
/// multiplies in the draw item's group alpha.
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float EndSize;

    /// 0 when born, 1 when it dies.
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
