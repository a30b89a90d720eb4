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

    /// <summary>Impact speed (m/s) at and below which a crash sounds its quietest.</summary>
    public const float GentleImpact = 1.5f;

    /// <summary>Impact speed (m/s) at and above which a crash sounds at full loudness.</summary>
    public const float HardImpact = 10f;

    /// <summary>Loudness of the quietest crash, a bump at parking speed.</summary>
    public const float GentleVolume = 0.25f;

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
        if (Sound_carsh != null)
        {
            // A scrape at walking pace should not sound like a head-on crash.
            Sound_carsh.Volume = CrashVolume(collision.RelativeVelocity.Length());
            Sound_carsh.Play();
        }
        StartRoutine(waitforsecondd());
    }

    /// <summary>The crash sound's loudness for an impact at <paramref name="speed"/> m/s: from
    /// <see cref="GentleVolume"/> for a bump up to full for a hard hit, rising with the square root of the speed
    /// between them so mid-speed knocks are clearly heard.</summary>
    public static float CrashVolume(float speed)
    {
        if (!float.IsFinite(speed)) return 1f;
        float t = Math.Clamp((speed - GentleImpact) / (HardImpact - GentleImpact), 0f, 1f);
        return GentleVolume + (1f - GentleVolume) * MathF.Sqrt(t);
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
