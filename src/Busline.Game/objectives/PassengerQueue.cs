using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>On the group of passengers waiting at a stop: each time the group is shown (at every stop the door
/// opens at) its walkers stand at their places again and walk their paths from the start.</summary>
public sealed class PassengerQueue : Component
{
    private readonly List<(pessangerpath Walker, Vector3 Position, Quaternion Rotation)> places = new();

    /// <summary>Remembers where each walker stands as built.</summary>
    protected override void Awake()
    {
        foreach (var w in GameObject.GetComponentsInChildren<pessangerpath>(true))
            places.Add((w, w.Transform.LocalPosition, w.Transform.LocalRotation));
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        foreach (var (w, position, rotation) in places)
        {
            w.Transform.LocalPosition = position;
            w.Transform.LocalRotation = rotation;
            w.count = 0;
            w.GameObject.SetActive(true);
        }
    }
}
