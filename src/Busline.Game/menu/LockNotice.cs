using System.Collections;

namespace Busline.Game.Menu;

/// <summary>Says on a level panel why a locked level does not start when its button is pressed: "Finish level 3
/// to open level 4", for a few seconds (a later press shows its own level at once).</summary>
public sealed class LockNotice : Component
{
    /// <summary>Seconds the notice stays up.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>The notice (shown and hidden as a whole) and its text.</summary>
    public GameObject? Box;

    public Text? Label;

    /// <summary>The click the menu's buttons make, played for the press.</summary>
    public AudioSource? Sound;

    private Routine? hiding;

    /// <summary>The line for locked level <paramref name="level"/>.</summary>
    public static string Line(int level) => $"Finish level {level - 1} to open level {level}";

    /// <summary>Shows the notice for locked level <paramref name="level"/>.</summary>
    public void Show(int level)
    {
        if (Label != null) Label.Value = Line(level);
        Box?.SetActive(true);
        Sound?.Play();
        StopRoutine(hiding);
        hiding = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        Box?.SetActive(false);
        hiding = null;
    }
}
