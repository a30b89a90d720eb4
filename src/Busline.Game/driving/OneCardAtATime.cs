namespace Busline.Game.Driving;

/// <summary>
/// The cards a level may open at its start, one at a time and never in the way of the drive: the controls card a
/// new player's level opens waits until the rate-us prompt is answered (rated, "no thanks", or closed for this
/// level), and once the bus moves, or the level ends, the rate-us prompt goes for this level (it comes back at
/// the next level's start until it is dismissed for good) and a card that opened while the bus stood goes too. A
/// level begun before the controls card's turn does not open it: the card comes at the next level's start.
/// </summary>
public sealed class OneCardAtATime : Component
{
    /// <summary>Above this speed (km/h) the bus is moving.</summary>
    public const float MovingKmh = 3f;

    /// <summary>The rate-us prompt.</summary>
    public GameObject? RateUs;

    /// <summary>The controls card.</summary>
    public ControlsCard? Card;

    /// <summary>The level controller (its end panels end the prompt's turn).</summary>
    public game? Controller;

    /// <summary>The bus.</summary>
    public VehicleController? Vehicle;

    private bool cardWaits;
    private bool cardOpenedStanding;
    private bool wasOpen;

    /// <summary>True while the controls card still waits for its turn.</summary>
    public bool CardWaits => cardWaits;

    protected override void Start() => cardWaits = Card != null && ControlsCard.NewPlayer();

    protected override void Update()
    {
        float speed = MathF.Abs(Vehicle?.SpeedKmh ?? 0);
        bool moving = speed > MovingKmh;
        var ctl = Controller;
        bool ended = ctl != null && (ctl.LevelEnded || (ctl.complete_panel?.ActiveSelf ?? false));
        if (RateUs != null && RateUs.ActiveSelf && (moving || ended)) RateUs.SetActive(false);
        bool promptUp = RateUs != null && RateUs.ActiveSelf;
        if (cardWaits && !promptUp)
        {
            cardWaits = false;
            if (!moving && !ended) Card!.Open();
        }
        else if (cardWaits && (moving || ended)) cardWaits = false;

        // A card that came up while the bus stood gives way when it drives off under it; one called up on the way
        // (the Keys button, F1) stays until the player closes it.
        bool open = Card != null && Card.IsOpen;
        if (open && !wasOpen) cardOpenedStanding = !moving;
        if (open && cardOpenedStanding && moving) Card!.Hide();
        wasOpen = Card != null && Card.IsOpen;
    }
}
