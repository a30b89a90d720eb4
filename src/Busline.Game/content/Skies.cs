using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>The game's two skies: the clear day the city is built under and the starry night the player can pick.</summary>
public static class Skies
{
    /// <summary>A clear blue day sky with a high sun.</summary>
    public static SkyMaterial Day() => new("Sky.Day");

    /// <summary>A dark blue night sky with stars and a pale moon.</summary>
    public static SkyMaterial Night() => new("Sky.Night")
    {
        TopColor = new Color(0.01f, 0.02f, 0.07f),
        HorizonColor = new Color(0.06f, 0.08f, 0.16f),
        GroundColor = new Color(0.03f, 0.03f, 0.04f),
        SunColor = new Color(0.85f, 0.88f, 0.95f),
        SunDirection = new Vector3(-0.4f, 0.5f, 0.6f),
        SunSize = 0.03f,
        IsNight = true,
    };
}
