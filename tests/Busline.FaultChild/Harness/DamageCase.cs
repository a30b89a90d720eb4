namespace Busline.FaultChild.Harness;

/// <summary>
/// One damaged data folder: how to make it (<see cref="Arrange"/> fills an empty folder) and what a start must read
/// from it. <see cref="AsOtherUser"/> marks a case made of permissions, which only a start without root rights
/// feels; <see cref="ReadOnly"/> one where the run cannot save.
/// </summary>
public sealed record DamageCase(string Kind, string Name, Action<string> Arrange, SavedValues Expected, bool AsOtherUser = false, bool ReadOnly = false)
{
    public override string ToString() => $"{Kind}: {Name}";
}
