using System.Collections;
using Busline.Game.Data;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class main
{
    /// <summary>The bus on show, 1 to 5; 1 again at every menu start.</summary>
    public int busno;

    public Text? price_txt;

    /// <summary>The bus body material shared with the driven bus.</summary>
    public Material? busmaterial;

    public Texture? t1, t2, t3, t4, t5;
    public GameObject? leftbtn;
    public GameObject? rightbtn;

    /// <summary>The select button; the display never hides it (the lock and buy button cover it instead).</summary>
    public GameObject? selectbtn;

    public GameObject? buybtn;
    public GameObject? lockimg;
    public GameObject? enoughcashimg;
    public GameObject? purchasimg;
    public AudioSource? enoughcash_sound;
    public AudioSource? purchas_sound;

    /// <summary>The showroom bus model.</summary>
    public GameObject? Bus;

    /// <summary>Marker holding the showroom bus's resting position and rotation.</summary>
    public GameObject? positioncube;

    /// <summary>Seconds a purchase or not-enough-coins notice stays up.</summary>
    public const float NoticeSeconds = 1f;

    /// <summary>Price in coins of bus 2 to 5 as the showroom data gives it, or 0 for bus 1 and any other number.</summary>
    public static int PriceOf(int bus) => ShowroomCatalog.Shipped.PriceOf(bus);

    // The last of the per-frame steps: what the showroom shows for the bus on show.
    private void ShowBus()
    {
        if (busno == 1)
        {
            SetPrice(1);
            SetLivery(t1);
            buybtn?.SetActive(false);
            lockimg?.SetActive(false);
            selectbtn?.SetActive(true);
            leftbtn?.SetActive(false);
            rightbtn?.SetActive(true);
        }
        else if (busno is >= 2 and <= 5)
        {
            SetPrice(busno);
            leftbtn?.SetActive(true);
            rightbtn?.SetActive(busno != 5);
            SetLivery(busno switch { 2 => t2, 3 => t3, 4 => t4, _ => t5 });
            bool owned = Prefs.GetInt(PrefKeys.BusKey(busno)!) >= 1;
            buybtn?.SetActive(!owned);
            lockimg?.SetActive(!owned);
        }
    }

    private void SetPrice(int bus)
    {
        if (price_txt != null) price_txt.Value = ShowroomCatalog.Shipped.PriceText(bus);
    }

    private void SetLivery(Texture? texture)
    {
        if (busmaterial != null) busmaterial.MainTexture = texture;
    }

    /// <summary>Next bus.</summary>
    public void righttbtn()
    {
        PresentBus();
        Click();
        if (busno < 5) busno++;
    }

    /// <summary>Previous bus.</summary>
    public void lefttbtn()
    {
        PresentBus();
        Click();
        if (busno > 1) busno--;
    }

    // Every bus is presented from the marker's pose, whatever the turntable did to the last one.
    private void PresentBus()
    {
        if (Bus == null || positioncube == null) return;
        Bus.Transform.Position = positioncube.Transform.Position;
        Bus.Transform.Rotation = positioncube.Transform.Rotation;
    }

    /// <summary>Buys the bus on show when the coins suffice; otherwise the not-enough-coins notice.</summary>
    public void buyy()
    {
        Click();
        string? key = PrefKeys.BusKey(busno);
        if (key == null) return;
        int price = PriceOf(busno);
        if (Progress.CanAfford(price))
        {
            Prefs.SetInt(key, Prefs.GetInt(key) + 1);
            buybtn?.SetActive(false);
            lockimg?.SetActive(false);
            Progress.AddCoins(-price);
            // The bus and the coins paid for it reach the disk together, at once.
            Prefs.Save();
            purchasimg?.SetActive(true);
            purchas_sound?.Play();
            StartRoutine(loadpurched());
        }
        else
        {
            enoughcash_sound?.Play();
            enoughcashimg?.SetActive(true);
            StartRoutine(loadsorry());
        }
    }

    /// <summary>Hides the purchase notice after a second.</summary>
    public IEnumerator loadpurched()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        purchasimg?.SetActive(false);
    }

    /// <summary>Hides the not-enough-coins notice after a second.</summary>
    public IEnumerator loadsorry()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        enoughcashimg?.SetActive(false);
    }
}
