/*
 * Gathers one result per damaged-folder case and turns them into counts and report text.
 * DamagedStarts.Run adds the results in case order after its parallel runs have ended, then sets
 * Elapsed; the list has no lock, so adding must stay on one thread. Counts and Failures are worked
 * out from the list at each read. Lines is lazy too, so enumerate it only once Elapsed is set and
 * nothing more will be added.
 */
using System.Globalization;

namespace Busline.FaultChild.Harness;

/// <summary>What the damaged-folder starts did, kind by kind.</summary>
public sealed class DamageFigures
{
    private readonly List<DamageResult> results = new();

    public IReadOnlyList<DamageResult> Results => results;

    public TimeSpan Elapsed { get; set; }

    public int Cases => results.Count;

    public int Started => results.Count(r => r.Report.Started);

    public int Hung => results.Count(r => r.Report.Hung);

    public int Count(StartOutcome o) => results.Count(r => r.Outcome == o);

    /// <summary>Cases that did not read what they should, hung, logged an exception or lost an original.</summary>
    public IEnumerable<DamageResult> Failures => results.Where(r => !r.AsExpected || r.LostOriginal != null || r.Harmed != null);

    /// <summary>Cases whose start changed or made a file outside the folder, through a link.</summary>
    public int Harmed => results.Count(r => r.Harmed != null);

    public void Add(DamageResult r) => results.Add(r);

    /// <summary>A line per kind and a line of totals.</summary>
    public IEnumerable<string> Lines()
    {
        // Groups come in the order their kind was first added, so the report follows the order of
        // the cases.
        foreach (var kind in results.GroupBy(r => r.Case.Kind))
            yield return Line(kind.Key, kind.ToList());
        yield return Line("all", results) + string.Create(CultureInfo.InvariantCulture, $" ({Elapsed.TotalSeconds:0.0} s)");
        // Saved equal to ReadOnly is the wrong way round for either sort of case: a writable one
        // must save, a read-only one must not.
        foreach (var f in Failures.Take(20))
            yield return $"  FAILED {f.Case}: {f.Outcome}" + Difference(f.Report.Values, f.Case.Expected) +
                         (f.Report.Started && f.Report.Saved == f.Case.ReadOnly ? (f.Case.ReadOnly ? ", saved though read-only" : ", could not save") : "") +
                         (f.LostOriginal != null ? $", original {f.LostOriginal} lost" : "") +
                         (f.Harmed != null ? $", through a link: {f.Harmed}" : "") +
                         (f.Report.MenuReached == false ? ", menu not reached" : "") +
                         (f.Report.Exceptions > 0 ? $", {f.Report.Exceptions} exceptions" : "") +
                         (f.Report.Detail.Length > 0 ? $" ({f.Report.Detail})" : "");
    }

    // The keys read otherwise than expected, with both values.
    private static string Difference(SavedValues read, SavedValues expected)
    {
        string Show(SavedValues v, string key) => v.Values.TryGetValue(key, out var x) ? x.ToString()! : "nothing";
        // The union also catches a key that only one side has.
        var keys = read.Values.Keys.Union(expected.Values.Keys)
            .Where(k => !Equals(read.Values.GetValueOrDefault(k), expected.Values.GetValueOrDefault(k))).ToList();
        // With six differing keys, four are spelled out and "and 2 more keys" follows.
        return keys.Count == 0 ? "" : ", " + string.Join(", ", keys.Take(4).Select(k => $"{k} read {Show(read, k)}, expected {Show(expected, k)}"))
                                      + (keys.Count > 4 ? $" and {keys.Count - 4} more keys" : "");
    }

    private static string Line(string kind, List<DamageResult> rs)
    {
        int Of(StartOutcome o) => rs.Count(r => r.Outcome == o);
        // A null MenuReached means no answer about the menu, as for a hung start, so such cases
        // stay out of the "of" figure.
        var menus = rs.Count(r => r.Report.MenuReached != null);
        var menuText = menus > 0 ? $", {rs.Count(r => r.Report.MenuReached == true)} of {menus} on to the menu" : "";
        // The four outcomes in brackets add up to the started count, since RunOne gives NotStarted
        // to the rest. AsExpected ignores lost originals and writes through links, hence their own
        // counts.
        return $"{kind}: {rs.Count} cases, {rs.Count(r => r.Report.Started)} started ({Of(StartOutcome.Fresh)} fresh, " +
               $"{Of(StartOutcome.FromBackup)} from the last good copy, {Of(StartOutcome.KeptGood)} kept their good values, " +
               $"{Of(StartOutcome.Wrong)} read wrongly){menuText}; {rs.Count(r => r.Report.Hung)} hung, " +
               $"{rs.Count(r => !r.AsExpected)} not as expected, {rs.Count(r => r.LostOriginal != null)} originals lost, " +
               $"{rs.Count(r => r.Harmed != null)} wrote through a link";
    }
}
