using System.Collections;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>Horn zones and crashes, on the bus: entering a zone tagged "Horn" shows its cue (the first child of
/// the zone's grandparent) and sounds the horn, leaving it hides the cue; a crash with a car tagged
/// "Traffic_Cars" shows the crash image for 2 s with the crash sound.</summary>
public sealed class Traffic_light_horn : Component
{
    /// <summary>Game seconds the crash image stays up after a crash.</summary>
    public const float CrashImageSeconds = 2f;

    public AudioSource? Traffic_Horn;
    public AudioSource? Sound_carsh;
    public GameObject? Red_image;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Horn") return;
        Cue(other)?.SetActive(true);
        Traffic_Horn?.Play(); // from the start, even while it still sounds
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Horn") return;
        Cue(other)?.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Traffic_Cars") return;
        Red_image?.SetActive(true);
        Sound_carsh?.Play();
        StartRoutine(waitforsecondd());
    }

    /// <summary>Hides the crash image 2 s after a crash, whichever crash showed it last.</summary>
    public IEnumerator waitforsecondd()
    {
        yield return new WaitForSeconds(CrashImageSeconds);
        Red_image?.SetActive(false);
    }

    private static GameObject? Cue(Collider zone)
    {
        var owner = zone.Transform.Parent?.Parent;
        return owner != null && owner.ChildCount > 0 ? owner.GetChild(0).GameObject : null;
    }
}
