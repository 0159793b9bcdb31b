/*
 * Checks ParticleEmitter in a stepped scene: burst, rate, capacity, seeded replay and copying.
 * Make sets an emitter up while its object is inactive, then switches it on, and hands back a host
 * the caller must dispose. The tests then step a known stretch of time and read the particles or
 * their count.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;

namespace Quillbrook.Tests.Particles;

public class ParticleEmitterTests
{
    static (HeadlessHost host, ParticleEmitter emitter) Make(Action<ParticleEmitter> setup, int seed = 3)
    {
        var host = new HeadlessHost(seed: seed);
        var o = new SceneObject("Sparks");
        // The burst fires on enable, so the settings must be in place before the object is
        // switched on.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return (host, e);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_emitter_is_done()
    {
        var (host, e) = Make(e => { e.Loop = false; e.Burst = 12; e.Duration = 0.2f; e.LifetimeMin = e.LifetimeMax = 0.5f; });
        using var _ = host;
        Assert.Equal(12, e.ParticleCount);
        host.StepSeconds(0.4);
        Assert.Equal(12, e.ParticleCount);
        // At 0.4 s emission has ended (0.2 s) but the particles live to 0.5 s: IsPlaying turns
        // false before IsAlive does.
        Assert.False(e.IsPlaying);
        host.StepSeconds(0.2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_rate_emits_that_many_per_second_and_the_pool_caps_the_count()
    {
        var (host, e) = Make(e => { e.RatePerSecond = 30; e.LifetimeMin = e.LifetimeMax = 10f; e.Capacity = 100; });
        using var _ = host;
        host.Step(60);
        // 60 frames are one second, so 30 are due; one either way is allowed for rounding.
        Assert.InRange(e.ParticleCount, 29, 31);
        // Ten more seconds would leave about 300 alive at a 10 s lifetime, so the capacity of 100
        // is what holds.
        host.Step(600);
        Assert.Equal(100, e.ParticleCount);
    }

    [Fact]
    public void Particles_move_fall_and_change_colour_over_their_life_and_a_seed_replays_them()
    {
        Vector2[] Run(int seed)
        {
            var (host, e) = Make(e =>
            {
                e.Loop = false; e.Burst = 5; e.SpeedMin = 100; e.SpeedMax = 200; e.Gravity = new Vector2(0, -500);
                e.LifetimeMin = e.LifetimeMax = 2f; e.StartColor = Color.White; e.EndColor = Color.Red;
            }, seed);
            using var _ = host;
            host.StepSeconds(1);
            foreach (var p in e.Particles)
            {
                Assert.True(p.Velocity.Y < 0 || p.Position.Length() > 0, "moved");
                Assert.InRange(p.Color.g, 0.3f, 0.7f); // half way from white to red
            }
            // Positions are copied out before the host is disposed, so whole runs can be compared.
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void Disabling_clears_the_particles_and_a_copy_does_not_share_them()
    {
        var (host, e) = Make(e => { e.Burst = 8; e.LifetimeMin = e.LifetimeMax = 5f; });
        using var _ = host;
        e.Emit(5);
        var copy = Component.Instantiate(e.SceneObject).GetComponent<ParticleEmitter>()!;
        Assert.Equal(8, copy.ParticleCount); // its own burst on enable, none of the original's 13
        copy.Emit(1);
        Assert.Equal(13, e.ParticleCount);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }
}
