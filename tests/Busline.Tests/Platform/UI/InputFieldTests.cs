/*
 * Drives input fields through focus, typing, caret edits and the ways an edit ends, by sending
 * clicks, text and keys through UiDriver. MakeField builds a field, and listeners on
 * OnValueChanged and OnEndEdit record text in lists whose contents and order the tests compare.
 * Typed text reaches a field only while it has focus, so a test clicks or tabs into a field before
 * expecting its text to change.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class InputFieldTests
{
    /// <summary>
    /// Builds a field of 300 by 40 canvas units, with an image to catch the click and two stretched
    /// text children wired in as the typed text and the placeholder. The default limit of 0 does
    /// not stop the texts typed here.
    /// </summary>
    private static InputField MakeField(UiScene s, string name, float y, int limit = 0)
    {
        var go = new GameObject(s.World, name, s.CanvasObject);
        RectTransform.Of(go).SetRect(100, y, 300, 40);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        var label = new GameObject(s.World, "Text", go);
        RectTransform.Stretch(label);
        field.TextComponent = label.AddComponent<Text>();
        var hint = new GameObject(s.World, "Placeholder", go);
        RectTransform.Stretch(hint);
        var hintText = hint.AddComponent<Text>();
        hintText.Value = "Your name";
        field.Placeholder = hintText;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Click_focuses_typing_edits_at_the_caret_within_the_limit_and_enter_ends_the_edit()
    {
        var s = new UiScene();
        var field = MakeField(s, "Name", 100, limit: 6);
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        s.Frame();

        UiDriver.Type(s.World, "ignored");
        Assert.Equal("", field.Text);
        UiDriver.Click(s.World, "Canvas/Name");
        Assert.True(field.IsFocused);
        // The escape takes exactly four hex digits, so the last a is a letter of its own and not
        // part of the character code.
        UiDriver.Type(s.World, "Ann\u0007a");           // a control character is dropped
        Assert.Equal("Anna", field.Text);
        Assert.False(field.Placeholder!.Enabled);
        UiDriver.PressKey(s.World, Key.Backspace);
        Assert.Equal("Ann", field.Text);
        UiDriver.PressKey(s.World, Key.Left);
        // Left put the caret at 2 in Ann, and the limit leaves room for 6 - 3 = 3 characters. They
        // go in between An and n, and the caret ends at 2 + 3 = 5.
        UiDriver.Type(s.World, "<b>x</b>");              // only three fit before the limit of 6
        Assert.Equal("An<b>n", field.Text);
        Assert.Equal(5, field.CaretPosition);
        Assert.Equal("An<b>n", field.TextComponent!.PlainText);  // typed tags are shown, not styled
        // Moving the caret adds no entry, and a typed string adds one, however many characters it
        // holds.
        Assert.Equal(["Anna", "Ann", "An<b>n"], changes);
        Assert.Empty(ended);

        UiDriver.PressKey(s.World, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["An<b>n"], ended);
        UiDriver.Type(s.World, "zz");
        Assert.Equal("An<b>n", field.Text);
    }

    [Fact]
    public void Typed_text_of_one_frame_fires_one_change_and_clearing_shows_the_placeholder()
    {
        var s = new UiScene();
        var field = MakeField(s, "Name", 100);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        s.Frame();
        UiDriver.Click(s.World, "Canvas/Name");
        UiDriver.Type(s.World, "Bo");
        UiDriver.PressKey(s.World, Key.Backspace);
        UiDriver.PressKey(s.World, Key.Backspace);
        UiDriver.PressKey(s.World, Key.Backspace);   // nothing left to remove
        // The backspace on empty text adds no second empty entry.
        Assert.Equal(["Bo", "B", ""], changes);
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_a_press_elsewhere_or_hiding_the_field_ends_the_edit()
    {
        var s = new UiScene();
        var first = MakeField(s, "First", 100);
        var second = MakeField(s, "Second", 200);
        var ended = new List<string>();
        first.OnEndEdit.AddListener(t => ended.Add("first:" + t));
        second.OnEndEdit.AddListener(t => ended.Add("second:" + t));
        var back = s.Button("Back", 800, 600);
        back.IsBackButton = true;
        var backs = 0;
        back.OnClick.AddListener(() => backs++);
        s.Frame();

        UiDriver.Click(s.World, "Canvas/First");
        UiDriver.Type(s.World, "a");
        UiDriver.PressKey(s.World, Key.Tab);
        Assert.True(second.IsFocused);
        UiDriver.Type(s.World, "b");
        s.Pointer(new Vector2(700, 500), true);     // on nothing
        s.Pointer(new Vector2(700, 500), false);
        Assert.False(second.IsFocused);
        UiDriver.Click(s.World, "Canvas/First");
        UiDriver.PressKey(s.World, Key.Escape);     // ends the edit; does not also go back
        Assert.Equal(0, backs);
        UiDriver.Click(s.World, "Canvas/Second");
        second.GameObject.SetActive(false);
        // The end of an edit reports the field's text even if that edit changed nothing. The four
        // entries come from Tab, the press on nothing, Escape and hiding; the last is there
        // straight after SetActive, with no frame stepped by the test in between.
        Assert.Equal(["first:a", "second:b", "first:a", "second:b"], ended);
        Assert.Null(s.Ui.FocusedField);
        // With no field focused, the same key now reaches the back button.
        UiDriver.PressKey(s.World, Key.Escape);
        Assert.Equal(1, backs);
    }
}
