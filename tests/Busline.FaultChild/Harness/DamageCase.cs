namespace Busline.FaultChild.Harness;

/// <summary>
/// One damaged data folder: how to make it (<see cref="Arrange"/> fills an empty folder) and what a start must read
/// from it. <see cref="AsOtherUser"/> marks a case made of permissions, which only a start without root rights
/// feels; <see cref="ReadOnly"/> one where the run cannot save; <see cref="ToMenu"/> one that only the whole start
/// meets (the ads' files are read by the start-up scenes), which goes on to the menu in a process of its own, and
/// with <see cref="Reports"/> writes a crash report and a crash reporter's report there too. Whatever the case puts in
/// the folder's "elsewhere" subfolder (<see cref="Elsewhere"/>) stands for files outside the folder that links point
/// at: it must be left exactly as it was.
/// </summary>
public sealed record DamageCase(string Kind, string Name, Action<string> Arrange, SavedValues Expected, bool AsOtherUser = false,
    bool ReadOnly = false, bool ToMenu = false, bool Reports = false)
{
    /// <summary>The subfolder that stands for the rest of the machine: links point into it, nothing may change in it.</summary>
    public const string Elsewhere = "elsewhere";

    public override string ToString() => $"{Kind}: {Name}";
}
