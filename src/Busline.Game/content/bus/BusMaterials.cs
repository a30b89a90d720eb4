using Busline.Platform;

namespace Busline.Game.Content.Bus;

/// <summary>
/// The bus body material shared by the showroom and the driving scene, and the five liveries a bus can wear.
/// The showroom puts the livery of the bus on show on <see cref="Body"/>; the driving scene's bus wears
/// <see cref="Body"/> and never changes it, so the bus last shown is the bus driven.
/// </summary>
public static class BusMaterials
{
    private static Material? body;

    /// <summary>The shared body material; it starts with the livery of bus 1.</summary>
    public static Material Body => body ??= new Material("mat.bus.body", Color.White) { MainTexture = Livery(1) };

    /// <summary>Number of buses, and of liveries.</summary>
    public const int Count = 5;

    /// <summary>The livery texture of bus 1 to 5 (other numbers wrap into that range).</summary>
    public static Texture Livery(int bus)
    {
        int i = ((bus - 1) % Count + Count) % Count;
        var (name, main, stripe, accent) = Liveries[i];
        return TextureLibrary.BusLivery(name, main, stripe, accent);
    }

    private static readonly (string Name, Color Body, Color Stripe, Color Accent)[] Liveries =
    {
        ("city", new Color(0.95f, 0.78f, 0.12f), new Color(0.12f, 0.25f, 0.6f), new Color(0.95f, 0.95f, 0.95f)),
        ("express", new Color(0.85f, 0.12f, 0.12f), new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.15f)),
        ("metro", new Color(0.1f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.1f), new Color(0.95f, 0.95f, 0.95f)),
        ("eco", new Color(0.2f, 0.65f, 0.3f), new Color(0.95f, 0.95f, 0.9f), new Color(0.1f, 0.3f, 0.15f)),
        ("night", new Color(0.92f, 0.92f, 0.95f), new Color(0.35f, 0.15f, 0.55f), new Color(0.9f, 0.45f, 0.1f)),
    };

    /// <summary>Puts bus 1's livery back (tests).</summary>
    internal static void ResetForTests() => body = null;
}
