using System.Collections;
using Busline.Platform;

namespace Busline.Game.Ads;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Places an interstitial behind a short notice panel, for screens that need no ad code of their own;
/// the scene's one copy is reached through <see cref="instance"/>. Every wait is in game time.</summary>
public class callAds : Component
{
    /// <summary>Seconds the notice shows before its interstitial.</summary>
    public const float NoticeLead = 2f;

    /// <summary>Seconds the notice stays after its interstitial was asked for.</summary>
    public const float NoticeTail = 0.5f;

    /// <summary>The copy of the scene that started last.</summary>
    public static callAds? instance;

    /// <summary>The notice shown from two seconds before an interstitial until half a second after it.</summary>
    public GameObject? Advertisment_panel;

    /// <summary>Takes over as the scene's placement as soon as the scene starts, before any screen asks for it.</summary>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // A scene without a placement of its own must not reach the one of a scene that is gone.
        if (instance == this) instance = null;
    }

    /// <summary>Notice, then an interstitial, then the notice goes.</summary>
    public void showIn() => StartRoutine(waittt());

    /// <summary>As <see cref="showIn"/> for the extra interstitials, which the remote switch
    /// <see cref="AdManager2024.stopExtra"/> suppresses (tested again just before the ad).</summary>
    public void showInsExtra() => StartRoutine(waitttt());

    private IEnumerator waittt()
    {
        Advertisment_panel?.SetActive(true);
        yield return new WaitForSeconds(NoticeLead);
        AdManager2024.instance?.ShowInstersialAdmob();
        yield return new WaitForSeconds(NoticeTail);
        Advertisment_panel?.SetActive(false);
    }

    private IEnumerator waitttt()
    {
        if (AdManager2024.stopExtra)
        {
            yield return null;
            yield break;
        }
        Advertisment_panel?.SetActive(true);
        yield return new WaitForSeconds(NoticeLead);
        if (!AdManager2024.stopExtra) AdManager2024.instance?.ShowInstersialAdmob();
        yield return new WaitForSeconds(NoticeTail);
        Advertisment_panel?.SetActive(false);
        yield return null;
    }
}
