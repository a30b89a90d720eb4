using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>The card that lists the driving keys: it opens by itself on a new player's level until the player
/// dismisses it once, and comes back with the Keys button, F1 or any other button bound to
/// <see cref="Open"/> (the pause panel's).</summary>
public sealed class ControlsCard : Component
{
    /// <summary>The card (with its shade), shown and hidden as a whole.</summary>
    public GameObject? Card;

    /// <summary>True while the card is up.</summary>
    public bool IsOpen => Card != null && Card.ActiveSelf;

    /// <summary>A player who has dismissed the card, or has completed a level of any mode, knows the keys.</summary>
    public static bool NewPlayer()
    {
        if (Prefs.GetInt(PrefKeys.ControlsCard) == 1) return false;
        for (int mode = 1; mode <= 4; mode++)
            if (Prefs.GetInt(PrefKeys.ProgressKey(mode)!) > 1) return false;
        return true;
    }

    /// <summary>Whether the card opens by itself for a new player when the level starts; false when something
    /// else chooses its moment (<see cref="OneCardAtATime"/> lets the rate-us prompt go first).</summary>
    public bool OpensAtStart = true;

    protected override void Start()
    {
        if (OpensAtStart) Card?.SetActive(NewPlayer());
    }

    /// <summary>Shows the card.</summary>
    public void Open() => Card?.SetActive(true);

    /// <summary>Hides the card for now, without counting it as read: it opens by itself again at the next
    /// level's start.</summary>
    public void Hide() => Card?.SetActive(false);

    /// <summary>Hides the card; from now on it no longer opens by itself.</summary>
    public void Close()
    {
        Card?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.ControlsCard) != 1) Prefs.SetInt(PrefKeys.ControlsCard, 1);
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.F1)) return;
        if (IsOpen) Close();
        else Open();
    }
}
