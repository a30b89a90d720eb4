using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>On the objectives panel shown after boarding: says where the route goes next, the next stop or the
/// finish.</summary>
public sealed class ObjectivesCard : Component
{
    /// <summary>The level controller, whose level root holds the stops still to serve.</summary>
    public game? Controller;

    /// <summary>The line under the panel's title.</summary>
    public Text? Next;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Next == null || Controller == null) return;
        int left = 0;
        var root = Controller.CurrentLevelRoot();
        if (root != null)
            foreach (var child in root.Transform.Children)
                if (child.GameObject.ActiveSelf && child.GameObject.Tag == "start") left++;
        Next.Value = left switch
        {
            0 => "Drive on safely to the finish.",
            1 => "Drive on safely to the next stop.",
            _ => $"Drive on safely: {left} more stops to go.",
        };
    }
}
