using System.Reflection;
using Busline.Platform;
using Busline.Platform.Ads;

namespace Busline.Game.Testing;

/// <summary>
/// A number that changes when anything a button could do has happened: an object shown or hidden, a picture or
/// colour swapped, a saved value or a selection changed, a sound started, a material lit, the bus's controls, a
/// routine started, a scene loaded, an ad asked for or shown, a page opened. What moves by itself from frame to
/// frame (clocks, counters, positions) and the look of a button under the pointer are left out, so the number
/// before and after a click tells whether the click did anything.
/// </summary>
public static class Fingerprint
{
    private static readonly string[] SavedKeys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    /// <summary>The number for the world now; <paramref name="pagesOpened"/> counts the pages the game asked to
    /// open so far.</summary>
    public static int Of(World w, int pagesOpened)
    {
        var h = new HashCode();
        h.Add(w.SceneLoadCount);
        h.Add(w.PendingScene?.Name);
        h.Add(pagesOpened);
        h.Add(w.TimeScale);
        h.Add(Quality.Level);
        foreach (var key in SavedKeys)
        {
            h.Add(Prefs.GetInt(key));
            h.Add(Prefs.GetString(key));
        }
        h.Add(main.modno);
        h.Add(main.skybox);
        h.Add(main.traffic);
        h.Add(main.shortlevelno + 100 * main.longlevelno + 10_000 * main.parking_Levelno + 1_000_000 * main.Traffic_Rule_LevelNo);
        h.Add(game.skip_level_No);
        h.Add(RenderSettings.Skybox);
        h.Add(AudioListener.Volume);
        h.Add(AudioListener.Pause);
        h.Add(w.Routines.Count);
        var network = w.GetSystem<AdNetwork>();
        if (network != null)
        {
            h.Add(network.Requests.Count > 0 ? network.Requests[^1] : null);
            h.Add(network.BannerViews.Count(b => b.OnScreen));
            h.Add(ScreenSurvey.OverlayOf(w));
        }
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed) continue;
            h.Add(o.ActiveInHierarchy);
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Image img:
                        h.Add(img.Sprite);
                        h.Add(img.Color);
                        h.Add(img.Enabled);
                        break;
                    case AudioSource a:
                        h.Add(a.PlayCount);
                        h.Add(a.IsPlaying);
                        break;
                    case VehicleController v:
                        h.Add(v.EngineRunning);
                        h.Add(v.IndicatorState);
                        break;
                    case GearButton g:
                        h.Add(g.Direction);
                        break;
                    case Rigidbody r:
                        h.Add(r.IsKinematic);
                        h.Add(r.Drag);
                        break;
                    case MeshRenderer r:
                        h.Add(r.DrawMaterial.IsKeywordEnabled(Material.EmissionKeyword));
                        h.Add(r.DrawMaterial.MainTexture);
                        break;
                    case Slider s:
                        h.Add(s.Value);
                        break;
                    case Camera cam:
                        h.Add(cam.Enabled);
                        break;
                }
            }
        }
        return h.ToHashCode();
    }
}
