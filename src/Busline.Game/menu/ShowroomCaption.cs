using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>Names the bus on show and marks its place among the five with dots, following the menu controller's
/// bus number.</summary>
public sealed class ShowroomCaption : Component
{
    public main? Menu;
    public Text? BusName;

    /// <summary>One dot per bus; the dot of the bus on show is lit.</summary>
    public Image?[] Dots = Array.Empty<Image?>();

    /// <summary>The buses' names, bus 1 first.</summary>
    public static readonly string[] Names = { "City Classic", "Red Express", "Metro Blue", "Green Line", "Night Owl" };

    private int shown = -1;

    protected override void Update()
    {
        if (Menu == null || Menu.busno == shown) return;
        shown = Menu.busno;
        if (BusName != null && shown is >= 1 and <= 5) BusName.Value = Names[shown - 1];
        for (int i = 0; i < Dots.Length; i++)
            if (Dots[i] != null) Dots[i]!.Color = i == shown - 1 ? Color.White : new Color(1, 1, 1, 0.3f);
    }
}
