/*
 * Checks how Typee_Write reveals a label's text letter by letter, with its delay, cursor and
 * repeat. Label builds a world with one text and one typewriter, and the tests either sample the
 * label at chosen game times or use Shown to collect the sequence of texts. A plain label starts
 * over after its last letter, while a rich one stops there.
 */
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.startup;

[Collection("World")]
public class TypewriterTests
{
    private static (HeadlessWorld W, Text Label) Label(string text, bool rich, Action<Typee_Write> set)
    {
        var w = GameTestWorld.Create();
        var go = new GameObject(w.World, "Label");
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.RichText = rich;
        set(go.AddComponent<Typee_Write>());
        // The text and its rich flag are set before the typewriter is added, so they are in place
        // whenever it first reads them.
        return (w, label);
    }

    private static List<string> Shown(HeadlessWorld w, Text label, double seconds)
    {
        var seen = new List<string>();
        var end = w.World.GameTime + seconds;
        while (w.World.GameTime < end)
        {
            w.Frame();
            // Only a change is recorded, so a text held for many frames counts once, but one that
            // comes back in a later round is listed again.
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        return seen;
    }

    [Fact]
    public void Plain_label_types_with_its_cursor_and_starts_over_with_the_cursor_alone()
    {
        var (w, label) = Label("Go", rich: false, t => { t.leadingChar = "|"; t.leadingCharBeforeDelay = true; t.delayBeforeStart = 0.5f; t.timeBtwChars = 0.25f; });
        // Two rounds need 2 * (0.5 + 0.25) = 1.5 s up to the last letter, which leaves 0.4 s for
        // the restart between them.
        var seen = Shown(w, label, 1.9);
        Assert.Equal(["|", "G|", "Go|", "|", "G|", "Go|"], seen.Take(6));
        Assert.DoesNotContain("Go", seen);
    }

    [Fact]
    public void Character_k_shows_at_the_delay_plus_k_minus_one_steps()
    {
        var (w, label) = Label("abc", rich: false, t => { t.delayBeforeStart = 1f; t.timeBtwChars = 0.5f; });
        w.RunToGameTime(0.99);
        Assert.Equal("", label.Value);
        w.RunToGameTime(1.02);
        Assert.Equal("a", label.Value);
        w.RunToGameTime(1.52);
        Assert.Equal("ab", label.Value);
        w.RunToGameTime(2.02);
        Assert.Equal("abc", label.Value);
        // A plain label would start over from here, but with game time stopped the full text has
        // to stay.
        w.World.TimeScale = 0;
        w.Frames(200);
        Assert.Equal("abc", label.Value);
    }

    [Fact]
    public void Rich_label_is_typed_once_and_a_surrogate_pair_takes_two_steps()
    {
        var (w, label) = Label("A\U0001F68C", rich: true, t => { t.timeBtwChars = 0.2f; });
        w.RunToGameTime(0.1);
        Assert.Equal("A", label.Value);
        w.RunToGameTime(0.3);
        // The emoji is two UTF-16 units and typing goes by unit: A at 0 s, the high half at 0.2 s,
        // the low half at 0.4 s.
        Assert.Equal("A\uD83D", label.Value); // the high half of the bus emoji on its own
        w.RunToGameTime(0.5);
        Assert.Equal("A\U0001F68C", label.Value);
        w.RunToGameTime(5);
        Assert.Equal("A\U0001F68C", label.Value);
    }

    [Fact]
    public void Empty_text_loops_showing_only_the_cursor()
    {
        var (w, label) = Label("", rich: false, t => { t.leadingChar = "_"; t.leadingCharBeforeDelay = true; t.delayBeforeStart = 0.3f; });
        var seen = Shown(w, label, 2);
        Assert.All(seen, s => Assert.Equal("_", s));
    }
}
