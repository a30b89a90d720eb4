using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>Marks a button whose handler the level controller does not offer yet; it does nothing when pressed.</summary>
public sealed class UnboundHandler : Component
{
    /// <summary>The name of the handler the button is meant to call.</summary>
    public string Handler = "";
}
