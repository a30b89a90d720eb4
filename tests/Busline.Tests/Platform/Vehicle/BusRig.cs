using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

/// <summary>A bus as the scenes build it (body, 2.5 x 12 m box, drivetrain, gear button) in a fresh world,
/// stepped at 60 frames a second.</summary>
internal sealed class BusRig
{
    public const float Frame = 1f / 60;

    public BusRig(float yawDegrees = 0f)
    {
        World = new World();
        Bus = new GameObject(World, "Bus");
        Bus.Transform.Rotation = MathUtil.Yaw(yawDegrees);
        Body = Bus.AddComponent<Rigidbody>();
        Body.Mass = 12000f;
        Body.Drag = 0.01f;
        Bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
        Gear = Bus.AddComponent<GearButton>();
        Vehicle = Bus.AddComponent<VehicleController>();
        Vehicle.Gear = Gear;
    }

    public World World { get; }
    public GameObject Bus { get; }
    public Rigidbody Body { get; }
    public GearButton Gear { get; }
    public VehicleController Vehicle { get; }

    public Vector3 Position => Bus.Transform.Position;

    /// <summary>The bus's heading in degrees, unwrapped is up to the caller (-180..180, positive right of +z).</summary>
    public float Heading
    {
        get
        {
            var f = Bus.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }

    /// <summary>Engine on, drive selected.</summary>
    public BusRig Ready(int direction = 1)
    {
        Vehicle.EngineRunning = true;
        Gear.SetDirection(direction);
        return this;
    }

    /// <summary>Runs frames for that many seconds, calling the action before each frame.</summary>
    public void Run(float seconds, Action? beforeFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            World.Step(Frame);
        }
    }

    /// <summary>Runs until the condition holds (at most the limit); returns the seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, Action? beforeFrame = null)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s");
            beforeFrame?.Invoke();
            World.Step(Frame);
            t += Frame;
        }
        return t;
    }

    /// <summary>A throttle that holds roughly the given speed.</summary>
    public void Cruise(float kmh)
    {
        Vehicle.Throttle = Vehicle.SpeedKmh < kmh ? 1f : 0f;
        Vehicle.Brake = Vehicle.SpeedKmh > kmh + 3f ? 0.3f : 0f;
    }
}
