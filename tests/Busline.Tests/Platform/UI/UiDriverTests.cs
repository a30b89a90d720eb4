/*
 * Checks that UiDriver.Click refuses a target it cannot hit and says why. One scene holds an
 * example of each obstacle, and the assertions match fragments of the exception messages, so
 * changing that wording breaks this test.
 */
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class UiDriverTests
{
    [Fact]
    public void Click_names_what_is_wrong_with_a_missing_inactive_covered_hollow_or_off_screen_target()
    {
        var s = new UiScene();
        s.Button("Covered", 100, 100);
        s.Button("Cover", 50, 50, 300, 300);
        var panel = s.Panel("Hidden");
        s.Button("Inside", 500, 500, parent: panel);
        // Only the panel is switched off, and the message has to name it rather than the button
        // inside.
        panel.SetActive(false);
        var hollow = new GameObject(s.World, "Hollow", s.CanvasObject);
        // This object has a rectangle but no graphic to catch the pointer.
        RectTransform.Of(hollow).SetRect(700, 100, 100, 100);
        // x 2000 lies beyond the scene's default width of 1280.
        s.Button("Away", 2000, 100);
        var backdrop = s.Panel("Backdrop");
        // Shrunk from the full canvas; as the last sibling it would otherwise cover the other
        // targets.
        RectTransform.Of(backdrop).SetRect(850, 450, 300, 200);
        s.Button("Deaf", 50, 50, parent: backdrop).GetComponent<Image>()!.RaycastTarget = false;
        s.Frame();

        Assert.Contains("does not exist", Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Nope")).Message);
        Assert.Contains("because 'Canvas/Hidden' is inactive",
            Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Hidden/Inside")).Message);
        Assert.Contains("covered by 'Canvas/Cover'", Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Covered")).Message);
        Assert.Contains("does not catch the pointer", Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Hollow")).Message);
        // The backdrop is hit instead of the button whose image does not catch the pointer.
        Assert.Contains("covered by 'Canvas/Backdrop'",
            Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Backdrop/Deaf")).Message);
        Assert.Contains("outside the window", Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Away")).Message);
    }
}
