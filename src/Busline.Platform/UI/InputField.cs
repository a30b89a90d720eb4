namespace Busline.Platform;

/// <summary>
/// A single-line text box. A click focuses it; while focused it takes the typed characters of the frame (control
/// characters are dropped; nothing beyond <see cref="CharacterLimit"/> is accepted), Backspace and Delete remove a
/// character, Left/Right/Home/End move the caret, and Enter, Escape, Tab, a press elsewhere or deactivation end
/// the edit with <see cref="OnEndEdit"/>. The text is plain: tags typed by the player are shown, never styled.
/// Like a button, it is clicked through a raycast-target graphic on its object (usually its background image).
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string text = "";
    private int characterLimit;
    private int caret;
    private Text? textComponent;
    private Graphic? placeholder;

    /// <summary>Fired with the new text whenever it changes.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fired with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Whether the field can be focused.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The text. Setting it cuts it to the limit, moves the caret to the end if needed and fires
    /// <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>The most characters the field holds; 0 (the default) for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    /// <summary>The label that shows the text (its rich text is switched off).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value != null) value.RichText = false;
            RefreshDisplay();
        }
    }

    /// <summary>A graphic shown only while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; RefreshDisplay(); }
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret as a character index, 0..text length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Whether the host draws the caret now: focused, blinking on real time (it blinks while the game is
    /// paused too).</summary>
    public bool CaretVisible => IsFocused && (World.RealTime % 1.0) < 0.55;

    /// <summary>Sets the text without firing <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing (the caret goes to the end), ending the edit of any other field.</summary>
    public void Focus()
    {
        if (GameObject == null || !IsActiveAndEnabled || !Interactable || IsFocused) return;
        World.GetOrAddSystem<UiSystem>().SetFocusedField(this);
        IsFocused = true;
        caret = text.Length;
    }

    /// <summary>Ends the edit and fires <see cref="OnEndEdit"/>; nothing when not focused.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (GameObject != null) World.GetOrAddSystem<UiSystem>().ClearFocusedField(this);
        OnEndEdit.Invoke(text);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Focus();

    /// <summary>Applies this frame's keyboard to the focused field.</summary>
    internal void HandleKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            int n = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            caret -= n;
            SetText(text.Remove(caret, n), true);
        }
        if (input.GetKeyDown(Key.Delete) && caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
            SetText(text.Remove(caret, n), true);
        }
        if (input.GetKeyDown(Key.Left) && caret > 0) caret--;
        if (input.GetKeyDown(Key.Right) && caret < text.Length) caret++;
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;

        var typed = input.TypedCharacters;
        if (typed.Count > 0)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var c in typed)
                if (!char.IsControl(c)) sb.Append(c);
            if (sb.Length > 0)
            {
                var insert = sb.ToString();
                if (characterLimit > 0)
                {
                    int room = Math.Max(0, characterLimit - text.Length);
                    if (insert.Length > room)
                    {
                        // Never keep half of a surrogate pair.
                        int cut = room;
                        if (cut > 0 && char.IsHighSurrogate(insert[cut - 1])) cut--;
                        insert = insert[..cut];
                    }
                }
                if (insert.Length > 0)
                {
                    int at = caret;
                    SetText(text.Insert(at, insert), true);
                    caret = Math.Min(at + insert.Length, text.Length);
                }
            }
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) EndEdit();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            int cut = characterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (caret > value.Length) caret = value.Length;
        if (value == text) return;
        text = value;
        RefreshDisplay();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshDisplay()
    {
        if (textComponent != null) textComponent.Value = text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        OnValueChanged.Context = $"OnValueChanged of input field {GameObject.Path}";
        OnEndEdit.Context = $"OnEndEdit of input field {GameObject.Path}";
        RefreshDisplay();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => EndEdit();
}
