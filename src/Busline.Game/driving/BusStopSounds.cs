using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>The stop as it sounds, beside the level controller's chime and door: the parking brake's blast as the
/// bus stands at the stop, the bus kneeling with a falling hiss as the door opens, and rising again as it closes.
/// It follows the controller's door state, so it needs nothing from the stop's own steps.</summary>
public sealed class BusStopSounds : Component
{
    /// <summary>How much higher the kneeling hiss sounds as the bus rises again.</summary>
    public const float RisePitch = 1.18f;

    private int lastDoorNum;
    private int lastDoorCount;

    /// <summary>The level controller whose door state is followed.</summary>
    public game? Level;

    /// <summary>The parking brake set at a standstill.</summary>
    public AudioSource? ParkingBrake;

    /// <summary>The kneeling hiss.</summary>
    public AudioSource? Kneel;

    protected override void Start()
    {
        if (Level == null) return;
        lastDoorNum = Level.door_num;
        lastDoorCount = Level.door_count;
    }

    protected override void LateUpdate()
    {
        if (Level == null) return;
        int num = Level.door_num, count = Level.door_count;
        // Held at the stop, waiting for the door: the driver sets the parking brake.
        if (num == 1 && lastDoorNum != 1) ParkingBrake?.Play();
        // The door opens at the stop: the bus kneels to the kerb.
        if (num == 1 && count == 1 && lastDoorCount != 1) Play(Kneel, 1f);
        // Boarding over, the door closes: the bus rises again.
        if (num == 0 && lastDoorNum == 1 && lastDoorCount == 1) Play(Kneel, RisePitch);
        lastDoorNum = num;
        lastDoorCount = count;
    }

    private static void Play(AudioSource? source, float pitch)
    {
        if (source == null) return;
        source.Pitch = pitch;
        source.Play();
    }
}
