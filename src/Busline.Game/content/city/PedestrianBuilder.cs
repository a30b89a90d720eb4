using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>Builds the people walking the city's pavements, under the city (so they go with it when a level
/// switches the city off): figures of every look, each with a gait, walked by one <see cref="Pedestrians"/>.</summary>
public static class PedestrianBuilder
{
    /// <summary>How many people walk the city (they keep round the bus).</summary>
    public const int Count = 48;

    /// <summary>Creates the walkers under <paramref name="city"/> and returns their root.</summary>
    public static GameObject Build(GameObject city)
    {
        var root = Scenery.Empty(city, "Pedestrians", Vector3.Zero);
        var figures = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            // Seen from the bus a few metres off at the nearest, their arms hang still and only the legs swing.
            var figure = PersonModel.Build(root, $"Walker {i + 1}", Vector3.Zero, Quaternion.Identity, i * 7 % PersonModel.Looks, swingArms: false);
            var gait = figure.Root.AddComponent<Gait>();
            gait.LeftLeg = figure.LeftLeg;
            gait.RightLeg = figure.RightLeg;
            gait.LeftArm = figure.LeftArm;
            gait.RightArm = figure.RightArm;
            // Placed (or hidden, far from the bus) by the walkers' component from its first frame.
            figure.Root.Transform.Position = new Vector3(0, -500, 0);
            figures[i] = figure.Root.Transform;
        }
        root.AddComponent<Pedestrians>().Figures = figures;
        return root;
    }
}
