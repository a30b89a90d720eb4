/*
 * Measures the engine and indicator sounds of a bare bus in a world whose audio output can be
 * listened to. The nested class wires a vehicle, its gear and the two sound components to their
 * sources; the tests then set throttle, brake and gear and run the world. Run returns the level
 * heard over that stretch, so every change needs a short run to settle before the one that is
 * measured. Other checks read the component's own figures or count how often a source was started.
 */
using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Driving;
using Busline.Platform;
using Busline.Tests.Host.Audio;

namespace Busline.Tests.Game.driving;

[Collection("World")]
public sealed class EngineSoundTests
{
    /// <summary>
    /// Owns its world, so each test disposes the bus to end that world.
    /// </summary>
    private sealed class Bus : IDisposable
    {
        public readonly HeardWorld W = new();
        public readonly VehicleController Vehicle;
        public readonly GearButton Gear;
        public readonly EngineNoise Engine;
        public readonly AudioSource Indicator;

        public Bus()
        {
            var bus = new GameObject(W.World, "Bus");
            var body = bus.AddComponent<Rigidbody>();
            body.Mass = 12000f;
            body.Drag = 0.01f;
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
            Gear = bus.AddComponent<GearButton>();
            Vehicle = bus.AddComponent<VehicleController>();
            Vehicle.Gear = Gear;
            Engine = bus.AddComponent<EngineNoise>();
            Engine.Vehicle = Vehicle;
            // The loops start at volume 0, so whatever is heard of them has been brought in by the
            // engine component.
            Engine.Idle = W.Source(SoundClips.Engine, loop: true, volume: 0, on: new GameObject(W.World, "idle", bus));
            Engine.Low = W.Source(SoundClips.EngineLow, loop: true, volume: 0, on: new GameObject(W.World, "low", bus));
            Engine.High = W.Source(SoundClips.EngineHigh, loop: true, volume: 0, on: new GameObject(W.World, "high", bus));
            Engine.Overrun = W.Source(SoundClips.EngineOff, loop: true, volume: 0, on: new GameObject(W.World, "off", bus));
            Engine.Shutdown = W.Source(SoundClips.EngineStop, on: new GameObject(W.World, "stop", bus));
            Indicator = W.Source(SoundClips.Indicator, loop: true, on: new GameObject(W.World, "indicatersound", bus));
            var tick = bus.AddComponent<IndicatorTick>();
            tick.Vehicle = Vehicle;
            tick.Source = Indicator;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_engine_is_heard_only_while_it_runs_and_grows_louder_with_speed_and_louder_still_under_load()
    {
        using var b = new Bus();
        var v = b.Vehicle;
        Assert.Equal(0f, b.W.Run(0.5), 4);

        v.EngineRunning = true;
        b.Gear.SetDirection(1);
        b.W.Run(0.5); // the loops come in
        float idle = b.W.Run(0.5);
        Assert.True(idle > 0.02f, $"idle {idle}");
        // Pitch is the engine speed heard over the speed the clip stands for: 1 when they are
        // equal, 2 at twice the clip's speed.
        Assert.Equal(b.Engine.HeardRpm / SoundClips.EngineIdleRpm, b.Engine.Idle!.Pitch, 3);
        Assert.Equal(b.Engine.HeardRpm / SoundClips.EngineHighRpm, b.Engine.High!.Pitch, 3);

        // Pull up to the middle of third gear, then lift off at nearly the same engine speed.
        v.Throttle = 1;
        b.W.Headless.RunUntil(() => v.SpeedKmh > 33, 20);
        float rpmPulling = v.EngineRpm;
        float pulling = b.W.Run(0.3);
        v.Throttle = 0;
        // Half a second lets the sound settle after lifting off, so the next stretch holds
        // coasting alone.
        b.W.Run(0.5);
        float coasting = b.W.Run(0.3);
        // This guards the comparison below: with engine speeds within 15 per cent of each other,
        // the difference in level comes from the load and not from the revs.
        Assert.InRange(v.EngineRpm, rpmPulling * 0.85f, rpmPulling * 1.15f);
        Assert.True(pulling > coasting * 1.4f, $"under load {pulling}, coasting {coasting}");
        Assert.True(coasting > idle * 1.1f, $"coasting at speed {coasting}, idle {idle}");

        // Stopping the engine runs it down, then all is quiet.
        v.EngineRunning = false;
        // Read before a frame has run with the engine off, so the one start of the shutdown sound
        // falls after it.
        int plays = b.Engine.Shutdown!.PlayCount;
        float runDown = b.W.Run(0.8);
        Assert.Equal(plays + 1, b.Engine.Shutdown.PlayCount);
        Assert.True(runDown > 0.01f);
        b.W.Run(1.0);
        // The loop has to be stopped, not merely turned down to nothing.
        Assert.False(b.Engine.Idle.IsPlaying);
        Assert.Equal(0f, b.W.Run(0.5), 4);
    }

    [Fact]
    public void Braking_to_a_stop_never_revs_the_engine_up_and_reverse_is_no_louder_than_forward_at_the_same_speed()
    {
        using var b = new Bus();
        var v = b.Vehicle;
        v.EngineRunning = true;
        b.Gear.SetDirection(1);
        v.Throttle = 1;
        b.W.Headless.RunUntil(() => v.SpeedKmh > 50, 30);
        b.W.Run(0.5);

        // Off the throttle and on the brake down to a standstill, through every downshift: the engine heard may
        // climb only gently, never in a blip of a downshift.
        v.Throttle = 0;
        v.Brake = 0.6f;
        float lastRpm = b.Engine.HeardRpm, worstRise = 0;
        // The stop condition doubles as the probe: each time it is asked, it compares the engine
        // speed heard with the last one and keeps the largest rise.
        b.W.Headless.RunUntil(() =>
        {
            worstRise = MathF.Max(worstRise, b.Engine.HeardRpm - lastRpm);
            lastRpm = b.Engine.HeardRpm;
            return v.SpeedKmh < 0.5f;
        }, 20);
        // CoastingRise is a rate per second, so one frame may add only its share: a rate of 600
        // would allow 10 rpm in a frame of a sixtieth of a second. The 1 per cent on top absorbs
        // rounding.
        float perFrame = EngineNoise.CoastingRise * b.W.Headless.FrameLength;
        Assert.True(worstRise <= perFrame * 1.01f, $"the engine heard rose {worstRise:0} rpm in a frame (allowed {perFrame:0})");
        Assert.True(b.Engine.HeardLoad < 0.05f);

        // The same speed under full throttle, forward and backward.
        float Pulling(int direction, float kmh)
        {
            // The bus is braked to a near standstill before the gear changes, so both directions
            // pull away from the same state.
            v.Brake = 1;
            b.W.Headless.RunUntil(() => v.SpeedKmh < 0.3f, 20);
            v.Brake = 0;
            b.Gear.SetDirection(direction);
            v.Throttle = 1;
            b.W.Headless.RunUntil(() => v.SpeedKmh > kmh, 20);
            b.W.Run(0.25);
            // Taken while the throttle is still down, since lifting off would lower it.
            float heard = b.Engine.Loudness;
            v.Throttle = 0;
            return heard;
        }
        foreach (var kmh in new[] { 8f, 17f })
        {
            float forward = Pulling(1, kmh), backward = Pulling(2, kmh);
            // The limit is one-sided: reverse may be quieter than forward, but at most 2 per cent
            // louder.
            Assert.True(backward <= forward * 1.02f, $"at {kmh} km/h reverse {backward:0.000}, forward {forward:0.000}");
        }
    }

    [Fact]
    public void The_indicator_sound_starts_its_tick_as_each_flash_lights_and_never_while_held_or_off()
    {
        using var b = new Bus();
        var v = b.Vehicle;
        b.W.Run(0.3);
        v.ToggleRightIndicator();
        b.Indicator.Play();
        var lit = new List<long>();
        var ticks = new List<long>();
        bool wasLit = false;
        // Counted after the Play above, so that start is not taken for a tick.
        int count = b.Indicator.PlayCount;
        void Watch()
        {
            b.W.Headless.Frame();
            // Only the frame in which the lamp goes from dark to lit is noted, not the frames in
            // which it stays lit.
            if (v.IndicatorLampLit && !wasLit) lit.Add(b.W.World.FrameCount);
            wasLit = v.IndicatorLampLit;
            if (b.Indicator.PlayCount != count) ticks.Add(b.W.World.FrameCount);
            count = b.Indicator.PlayCount;
        }
        for (int i = 0; i < 150; i++) Watch(); // 2.5 s: four flashes

        Assert.Equal(4, lit.Count);
        // The lists hold frame numbers, so each tick must start in the very frame its flash
        // lights, with none missing or extra.
        Assert.Equal(lit, ticks);

        AudioListener.Pause = true;
        count = b.Indicator.PlayCount;
        // At four flashes in 2.5 seconds, 1.5 seconds is long enough for a tick to show if the
        // pause did not hold it.
        b.W.Run(1.5);
        Assert.Equal(count, b.Indicator.PlayCount);
        AudioListener.Pause = false;
        // Only the source is stopped and the vehicle's indicator is not toggled, so this shows
        // that a flash does not restart a stopped sound.
        b.Indicator.Stop();
        b.W.Run(1.5);
        Assert.False(b.Indicator.IsPlaying);
    }
}
