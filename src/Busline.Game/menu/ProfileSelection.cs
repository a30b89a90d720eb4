using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// What the three profile panels share: a row of picture buttons (the first child of each is its selection
/// highlight), the chosen picture shown large and saved by its index, and a select button that becomes usable once
/// a picture has been chosen. A picture button calls <see cref="ProfilePicChange"/> and <see cref="ButtonClicked"/>
/// with its own position.
/// </summary>
public abstract class ProfileSelection : Component
{
    /// <summary>The pictures offered, in button order.</summary>
    public Sprite[] Avtars = Array.Empty<Sprite>();

    /// <summary>The picture buttons; the first child object of each is its highlight.</summary>
    public GameObject?[] buttons = Array.Empty<GameObject?>();

    public Image? ProfilePic;
    public Button? Select_button;

    /// <summary>The preference key of the chosen picture's index.</summary>
    protected abstract string PictureKey { get; }

    /// <summary>No highlight, the saved picture and the saved texts.</summary>
    protected override void Start()
    {
        HideHighlights();
        ShowPicture(Prefs.GetInt(PictureKey));
        ShowSaved();
    }

    /// <summary>Shows the saved texts on the panel's labels.</summary>
    protected virtual void ShowSaved() { }

    /// <summary>Picture <paramref name="i"/> chosen: shown, saved, and the select button made usable.</summary>
    public void ProfilePicChange(int i)
    {
        if (i < 0 || i >= Avtars.Length)
        {
            // A button bound past the end of the list would otherwise save an index nothing can show.
            Log.Error("Index out of range.");
            return;
        }
        if (Select_button != null) Select_button.Interactable = true;
        ShowPicture(i);
        Prefs.SetInt(PictureKey, i);
    }

    /// <summary>Highlights button <paramref name="index"/> alone; an index outside the buttons highlights none
    /// and logs "Index out of range.".</summary>
    public virtual void ButtonClicked(int index)
    {
        HideHighlights();
        if (index < 0 || index >= buttons.Length)
        {
            Log.Error("Index out of range.");
            return;
        }
        Highlight(buttons[index])?.SetActive(true);
    }

    private void HideHighlights()
    {
        foreach (var b in buttons) Highlight(b)?.SetActive(false);
    }

    private static GameObject? Highlight(GameObject? button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject : null;

    // A saved index outside the list (the list was shortened) leaves the panel's own picture.
    private void ShowPicture(int i)
    {
        if (ProfilePic != null && i >= 0 && i < Avtars.Length) ProfilePic.Sprite = Avtars[i];
    }
}
