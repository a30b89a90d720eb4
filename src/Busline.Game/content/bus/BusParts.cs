/*
 * Carries references out of BusBuilder.Build, whose helpers each fill their share, so a field
 * stays null until its helper has run.
 */
using Busline.Platform;

namespace Busline.Game.Content.Bus;

/// <summary>What the bus builder made that the scene builder wires into the level controller.</summary>
public sealed class BusParts
{
    public GameObject Root = null!;
    public Rigidbody Body = null!;
    public VehicleController Vehicle = null!;
    public GearButton Gear = null!;
    public Animator Door = null!;
    public Material HeadlightMat = null!, LeftMat = null!, RightMat = null!, BackMat = null!;
    /// <summary>
    /// Build leaves these four inactive, so each shows only once something activates it.
    /// </summary>
    public GameObject Headlight = null!, ExtraLight = null!, Rain = null!, EndParticles = null!;
    public GameObject InCamera = null!, PassengerCamera = null!;
    public Camera InCameraLens = null!;
    public GameObject InPassengers = null!, NewPassengers = null!;
    public GameObject MinimapMarker = null!;
    /// <summary>
    /// Keyed by the sound object's name, such as "bushorn", not by its clip.
    /// </summary>
    public Dictionary<string, AudioSource> Sounds = new();
}
