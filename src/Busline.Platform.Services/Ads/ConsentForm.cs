namespace Busline.Platform.Ads;

/// <summary>A consent dialog on screen.</summary>
public sealed class ConsentForm
{
    internal ConsentForm(ConsentFormKind kind, bool? personalised, Action<bool?> answer)
    {
        Kind = kind;
        Personalised = personalised;
        Answer = answer;
    }

    /// <summary>Which dialog.</summary>
    public ConsentFormKind Kind { get; }

    /// <summary>The player's earlier answer (true: consent to personalised ads), or null when there is none.</summary>
    public bool? Personalised { get; }

    internal Action<bool?> Answer { get; }
}
