using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>The company panel of the profile: logo and company name. Choosing a logo counts the profile as made.</summary>
public sealed class Company_Selection : ProfileSelection
{
    /// <summary>The text of the name input, read as the typed name.</summary>
    public Text? placeholder;

    /// <summary>Shows the saved company name.</summary>
    public Text? NameLabel;

    /// <inheritdoc/>
    protected override string PictureKey => PrefKeys.CompanyLogo;

    /// <inheritdoc/>
    protected override void ShowSaved()
    {
        if (NameLabel != null) NameLabel.Value = Prefs.GetString(PrefKeys.CompanyName);
    }

    /// <summary>Counts the profile as made, whatever the index, then highlights the button.</summary>
    public override void ButtonClicked(int index)
    {
        Prefs.SetInt(PrefKeys.PanelOpened, 1);
        base.ButtonClicked(index);
    }

    /// <summary>Takes the typed company name, shows and saves it, and writes the store to disk at once.</summary>
    public void Creats()
    {
        string name = placeholder?.Value ?? "";
        if (NameLabel != null) NameLabel.Value = name;
        Prefs.SetString(PrefKeys.CompanyName, name);
        Prefs.Save();
    }
}
