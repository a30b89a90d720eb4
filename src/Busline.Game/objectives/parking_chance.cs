using System.Globalization;
using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Parking attempts, on the bus: the first two hits of an obstacle tagged "Parking_Fail" warn (sound and
/// a marker above the obstacle), the third fails the level (sound cut, hard drag, fail panel).</summary>
public sealed class parking_chance : Component
{
    /// <summary>Drag of the bus's body once the level has failed.</summary>
    public const float FailDrag = 15f;

    /// <summary>How far above the obstacle's pivot a warning marker floats.</summary>
    public const float MarkerHeight = 2.5f;

    public Text? chance_txt;

    /// <summary>Chances left; 3 at set-up.</summary>
    public int chance_num;

    public GameObject? warning1;
    public GameObject? warning2;
    public GameObject? Failpanel;
    public AudioSource? warning_sound;

    protected override void Start() => chance_num = 3;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Parking_Fail") return;
        if (chance_num < 2)
        {
            AudioListener.Volume = 0;
            var body = GetComponent<Rigidbody>();
            if (body != null) body.Drag = FailDrag;
            Failpanel?.SetActive(true);
        }
        else
        {
            if (chance_num == 3) Warn(warning1, collision.Transform);
            else if (chance_num == 2) Warn(warning2, collision.Transform);
            chance_num--;
        }
        if (chance_txt != null) chance_txt.Value = chance_num.ToString(CultureInfo.InvariantCulture);
    }

    private void Warn(GameObject? marker, Transform obstacle)
    {
        warning_sound?.Play();
        if (marker == null) return;
        marker.SetActive(true);
        marker.Transform.Position = obstacle.Position + new Vector3(0, MarkerHeight, 0);
    }
}
