using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The house ads the built-in network serves in this game: each promotes a part of Busline, with its
/// texts, call to action, the art the host paints (by name) and an accent colour.</summary>
public static class HouseAds
{
    /// <summary>Every creative, in the order the network rotates through them.</summary>
    public static List<HouseCreative> All() =>
    [
        new("night-routes", "Busline", "Night routes are open",
            "Drive the city after dark: lit windows, street lamps and your headlights on the road.",
            "Drive tonight", "city-night", new Color(0.98f, 0.72f, 0.18f)),
        new("highway-run", "Busline", "Beat the clock on the highway",
            "Ten long highway runs against the timer. How fast can you bring them home?",
            "Play now", "highway", new Color(0.98f, 0.45f, 0.16f)),
        new("parking-pro", "Busline", "Can you park a 12 m bus?",
            "Tight bays, cones everywhere and three chances. Prove it in the parking ground.",
            "Try parking", "parking", new Color(0.24f, 0.78f, 0.42f)),
        new("showroom", "Busline", "New liveries in the showroom",
            "Earn coins on every route and paint your fleet in five colours.",
            "See the buses", "showroom", new Color(0.62f, 0.42f, 0.95f)),
        new("city-day", "Busline", "Passengers are waiting downtown",
            "Short city routes with real stops, opening doors and traffic lights.",
            "Start a route", "city-day", new Color(0.15f, 0.62f, 0.95f)),
    ];
}
