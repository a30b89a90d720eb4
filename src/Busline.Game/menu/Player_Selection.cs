using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>The player panel of the profile: picture, name and age; saving it counts the profile as made.</summary>
public sealed class Player_Selection : ProfileSelection
{
    /// <summary>The text of the name input, read as the typed name.</summary>
    public Text? placeholder;

    /// <summary>Shows the saved player name.</summary>
    public Text? NameLabel;

    /// <summary>The text of the age input, read as the typed age.</summary>
    public Text? placeholder_Age;

    /// <summary>Shows the saved age.</summary>
    public Text? NameLabel_Text;

    /// <inheritdoc/>
    protected override string PictureKey => PrefKeys.PlayerPicture;

    /// <inheritdoc/>
    protected override void ShowSaved()
    {
        if (NameLabel != null) NameLabel.Value = Prefs.GetString(PrefKeys.PlayerName);
        if (NameLabel_Text != null) NameLabel_Text.Value = Prefs.GetString(PrefKeys.Age);
    }

    /// <summary>Takes the typed name and age, shows and saves them, and writes the store to disk at once.</summary>
    public void Creats()
    {
        string name = placeholder?.Value ?? "", age = placeholder_Age?.Value ?? "";
        if (NameLabel != null) NameLabel.Value = name;
        if (NameLabel_Text != null) NameLabel_Text.Value = age;
        Prefs.SetString(PrefKeys.PlayerName, name);
        Prefs.SetString(PrefKeys.Age, age);
        Prefs.Save();
    }

    /// <summary>Counts the profile as made.</summary>
    public void Save() => Prefs.SetInt(PrefKeys.PanelOpened, 1);
}
