using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Recolours the finish marker's shared material: marker yellow when it first starts; the two handlers
/// switch between marker yellow and marker cyan.</summary>
public sealed class colorchange : Component
{
    /// <summary>Marker yellow (255, 229, 0).</summary>
    public static readonly Color MarkerYellow = new(1f, 0.8962264f, 0f, 1f);

    /// <summary>Marker cyan (0, 255, 247).</summary>
    public static readonly Color MarkerCyan = new(0f, 1f, 0.9675045f, 1f);

    /// <summary>The shared material recoloured, so every object wearing it changes.</summary>
    public Material? m;

    protected override void Start() => bluee();

    /// <summary>Sets marker yellow.</summary>
    public void bluee()
    {
        if (m != null) m.Color = MarkerYellow;
    }

    /// <summary>Sets marker cyan.</summary>
    public void redd()
    {
        if (m != null) m.Color = MarkerCyan;
    }
}
