using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>A passenger walking a fixed path of waypoints, every frame it is active, in game time; at the end of
/// the path it switches <see cref="start_point"/> off.</summary>
public class pessangerpath : Component
{
    /// <summary>Walking speed in metres per second.</summary>
    public float Speed;

    /// <summary>Turning rate: each frame the figure makes dt × Speed1 of its remaining turn.</summary>
    public float Speed1;

    /// <summary>Arrival radius: a waypoint counts as reached within this distance.</summary>
    public float Distance;

    /// <summary>The waypoints in walking order; each gives a position and an orientation.</summary>
    public Transform[] Way = [];

    /// <summary>Index of the waypoint being walked to.</summary>
    public int count;

    /// <summary>Switched off once the last waypoint is reached.</summary>
    public GameObject? start_point;

    /// <inheritdoc/>
    protected override void Update()
    {
        // The scene must give a path and a valid index; without one the figure stands where it is.
        if (count < 0 || count >= Way.Length || Way[count] == null) return;
        float dt = Time.DeltaTime;
        var w = Way[count];
        var target = w.Position;

        float step = dt * Speed;
        var d = target - Transform.Position;
        float len = d.Length();
        if (len == 0 || (step >= 0 && len <= step)) Transform.Position = target;
        else Transform.Position += d / len * step;

        float blend = Math.Clamp(dt * Speed1, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, w.Rotation, blend));

        if (Vector3.Distance(Transform.Position, target) <= Distance)
        {
            if (count < Way.Length - 1) count++;
            else start_point?.SetActive(false);
        }
    }
}
