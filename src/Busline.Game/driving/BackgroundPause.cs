using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>A level the player leaves for another window (or minimises) pauses as the pause button would, so the
/// player comes back to the pause panel, whatever the clock was doing; nothing when the game keeps running in
/// the background, or when the pause button could not be pressed now (a panel, card or ad is up, the level is
/// over).</summary>
public sealed class BackgroundPause : Component
{
    /// <summary>The driving screen's pause button.</summary>
    public Button? PauseButton;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var button = PauseButton;
        if (hasFocus || World.RunInBackground || button == null || !button.Interactable) return;
        if (World.GetOrAddSystem<UiSystem>().IsReachable(button)) button.Click();
    }
}
