using Busline.Desktop.Host;

namespace Busline.FaultChild;

/// <summary>The <c>full</c> mode: a run on a full disk. The folder was opened on the full disk (the harness filled it
/// with the file FILLER first); the run prints what it read, tries to save and to write both crash reports, then
/// removes FILLER, as a player freeing space would, and saves again. Lines: the saved values, "not saved" or "saved",
/// "reports ...", "room made", then "saved" or "not saved".</summary>
internal static class FullDiskProbe
{
    public static int Run(DataFolderSession session, string filler)
    {
        foreach (var line in SavedValues.Of(session.Store).Lines()) Program.Say(line);
        Program.Say(StartProbe.SaveOnce(session.Store) ? "saved" : "not saved");
        Program.Say(StartProbe.WriteReports(session.Folder));
        File.Delete(filler);
        Program.Say("room made");
        session.Store.SetInt(StartProbe.ProbeKey, 2);
        session.Store.Save();
        Program.Say(session.Store.HasUnsavedChanges ? "not saved" : "saved");
        return 0;
    }
}
