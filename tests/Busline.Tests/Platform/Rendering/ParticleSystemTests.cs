/*
 * Checks emission, lifetime, movement and stopping of particle systems by stepping game time in a
 * HeadlessWorld. Make builds the world and one configured system; a test then advances it with
 * Frame or Run and reads the particle count, positions and playing state. Counts that depend on a
 * rate are checked as ranges, since emission falls on frame boundaries.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class ParticleSystemTests
{
    private static (HeadlessWorld, ParticleSystem) Make(Action<ParticleSystem> setup)
    {
        var h = new HeadlessWorld();
        var ps = new GameObject(h.World, "fx").AddComponent<ParticleSystem>();
        // The setup runs before the first frame, so PlayOnAwake and the bursts are in place when
        // the system first updates.
        setup(ps);
        return (h, ps);
    }

    [Fact]
    public void A_burst_emits_its_count_once_per_cycle_and_particles_die_after_their_lifetime()
    {
        var (h, ps) = Make(p =>
        {
            p.RateOverTime = 0;
            p.Bursts.Add(new ParticleBurst(0, 25));
            p.StartLifetime = 0.5f;
            p.Duration = 2f;
            p.Looping = true;
        });
        h.Frame();
        Assert.Equal(25, ps.ParticleCount);
        h.Run(0.3);
        Assert.Equal(25, ps.ParticleCount);
        h.Run(0.3);
        Assert.Equal(0, ps.ParticleCount); // dead after 0.5 s, no second burst yet
        // The runs add up to 0.3 + 0.3 + 1.45 = 2.05 s, just past the 2 s cycle, so the new burst
        // is still far from its 0.5 s lifetime.
        h.Run(1.45);
        Assert.Equal(25, ps.ParticleCount); // the next cycle began at 2 s
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Rate_emits_per_second_of_game_time_and_freezes_at_time_scale_zero()
    {
        var (h, ps) = Make(p =>
        {
            p.RateOverTime = 30;
            p.StartLifetime = 10;
        });
        h.Run(1.0);
        Assert.InRange(ps.ParticleCount, 29, 31);
        var before = ps.Particles[0].Position;
        // Run still steps frames, but game time stands still, so nothing is emitted, moved or
        // aged.
        h.World.TimeScale = 0;
        h.Run(1.0);
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.Equal(before, ps.Particles[0].Position);
    }

    [Fact]
    public void Particles_move_with_speed_and_gravity_and_the_pool_caps_the_count()
    {
        var (h, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 8;
            p.StartSpeed = 2;
            p.Direction = Vector3.UnitZ;
            p.Gravity = new Vector3(0, -10, 0);
            p.StartLifetime = 5;
        });
        ps.Transform.Position = new Vector3(0, 20, 0);
        // Emit works on a system that is not playing and does not start it; of the 20 requested,
        // the 8 that fit are made.
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        h.Run(1.0);
        var p0 = ps.Particles[0];
        Assert.Equal(2f, p0.Position.Z, 1);
        // After 1 s the exact height is 20 - 5 = 15, and the range leaves room for step-by-step
        // integration.
        Assert.InRange(p0.Position.Y, 14.5f, 15.5f); // y = 20 - g t^2 / 2
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_non_looping_system_stops_after_its_duration_and_stop_keeps_live_particles()
    {
        var (h, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 20;
            p.StartLifetime = 3;
        });
        h.Run(1.0);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Half a second at 20 per second gives 10 particles, and their 3 s lifetime keeps them
        // alive after emission ends.
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Play();
        h.Run(0.2);
        ps.Stop();
        int n = ps.ParticleCount;
        // The oldest particles are about 1.7 s old at the end, so an unchanged count means that
        // none were emitted and none were dropped by Stop.
        h.Run(0.5);
        Assert.Equal(n, ps.ParticleCount);
    }
}
