namespace Busline.Platform;

/// <summary>
/// The vehicle controller's gear button: the driving direction the throttle pushes the bus in. 0 is neutral
/// (park: the throttle does nothing), 1 drive, 2 reverse. A press (<see cref="Cycle"/>) steps 0 → 1 → 2 → 0:
/// from drive a single press reaches reverse, the change a player makes most (pulling out of or backing into a
/// bay), and reverse goes to neutral before drive again. <see cref="DirectionChanged"/> is raised after every
/// change, whoever made it, so the game's gear display can follow automatic changes too.
/// </summary>
public sealed class GearButton : Component
{
    private int direction;

    /// <summary>0 neutral, 1 drive, 2 reverse.</summary>
    public int Direction => direction;

    /// <summary>Raised after <see cref="Direction"/> changes, with the new value.</summary>
    public event Action<int>? DirectionChanged;

    /// <summary>The next direction in the order neutral, drive, reverse, neutral.</summary>
    public void Cycle() => SetDirection((direction + 1) % 3);

    /// <summary>Selects a direction (0, 1 or 2); other values are ignored. Selecting the current direction
    /// raises nothing.</summary>
    public void SetDirection(int value)
    {
        if (value < 0 || value > 2 || value == direction) return;
        direction = value;
        DirectionChanged?.Invoke(value);
    }
}
