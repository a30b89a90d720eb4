using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>Marks a traffic object; it holds no data and does nothing.</summary>
public sealed class TrafficData : Component
{
}
