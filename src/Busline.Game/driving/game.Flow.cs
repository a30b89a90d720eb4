using System.Collections;
using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class game
{
    /// <summary>Seconds of game time the door stays open while passengers board.</summary>
    public const float BoardingTime = 10f;

    /// <summary>Seconds the orbit camera circles the bus before the complete panel.</summary>
    public const float OrbitTime = 3f;

    /// <summary>Seconds the ad-announcement panel shows before a rewarded video.</summary>
    public const float OfferWait = 4f;

    /// <summary>The menu scene that "home" goes to.</summary>
    public const string MenuScene = "main";

    /// <summary>True from the frame the bus entered the finish.</summary>
    public bool Finished { get; private set; }

    /// <summary>True while the level holds the bus itself (at a stop until OK, and from the finish on), so that
    /// resuming from the pause panel does not release it.</summary>
    public bool HeldByLevel => Finished || door_num == 1 || (Objectoves_panel?.ActiveSelf ?? false);

    /// <summary>Game time at which the door wait started last ends (the boarding countdown).</summary>
    public double BoardingEndsAt { get; private set; }

    /// <summary>The root object of the chosen level, or null when the mode or number has none.</summary>
    public GameObject? CurrentLevelRoot()
    {
        var selection = Selection.Current;
        int level = selection.Level;
        return selection.Mode switch
        {
            Selection.City => Pick(level, slevel_1, slevel_2, slevel_3, slevel_4, slevel_5, slevel_6, slevel_7, slevel_8, slevel_9, slevel_10),
            Selection.Highway => Pick(level, longlevel_1, longlevel_2, longlevel_3, longlevel_4, longlevel_5, longlevel_6, longlevel_7, longlevel_8, longlevel_9, longlevel_10),
            Selection.Parking => Pick(level, parking_1, parking_2, parking_3, parking_4, parking_5, parking_6, parking_7, parking_8, parking_9, parking_10),
            Selection.Lesson => Pick(level, Traffic_Level_1, Traffic_Level_2, Traffic_Level_3, Traffic_Level_4, Traffic_Level_5),
            _ => null,
        };
    }

    private static GameObject? Pick(int level, params GameObject?[] roots) => level >= 1 && level <= roots.Length ? roots[level - 1] : null;

    /// <summary>True once the level has ended: the finish was reached or a fail panel is up.</summary>
    public bool LevelEnded => Finished || (fail_panel?.ActiveSelf ?? false);

    /// <summary>Trigger entry: the tag of the volume says where the bus is.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.GameObject;
        if (volume.Tag == "finishspon") WakeFinishMarker(volume);
        switch (volume.Tag)
        {
            case "arrow":
                if (volume.Transform.ChildCount > 0) volume.Transform.GetChild(0).GameObject.SetActive(false);
                return;
            case "start":
                PassengerStop(volume);
                return;
            case "Finish":
                FinishReached(volume);
                return;
            case "Fail":
                Fail();
                return;
        }
    }

    // The marker ahead of the finish comes alive when the bus approaches: its animation, its colour and its spin.
    private static void WakeFinishMarker(GameObject marker)
    {
        var animator = marker.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        var colour = marker.GetComponent<colorchange>();
        if (colour != null) colour.Enabled = true;
        var spin = marker.GetComponentInChildren<rotate>(true);
        if (spin != null) spin.Enabled = true;
    }

    private void PassengerStop(GameObject volume)
    {
        volume.SetActive(false); // each stop fires once
        SetKinematic(true);
        control_Btnss?.SetActive(false);
        if (door_btn != null) door_btn.Interactable = true;
        door_num = 1;
        in_camera?.SetActive(false);
        out_camera?.SetActive(false);
        passengercamera?.SetActive(true);
        door_arrow?.SetActive(true);
        openthedoor_sounnd?.Play();
    }

    /// <summary>Door button: opens the door at a stop (passengers come), closes it after boarding, and works the
    /// door by hand outside stops; see the door table.</summary>
    public void doorani()
    {
        if (door_count != 0 && door_count != 1) return;
        switch (door_num)
        {
            case 1 when door_count == 0:
                inpassenger?.SetActive(true);
                OpenSteps();
                break;
            case 1:
                door1_animation?.SetBool("Close", true);
                SetKinematic(false);
                control_Btnss?.SetActive(true);
                door_count = 0;
                DoorButtonOff();
                StartRoutine(DoorWait());
                break;
            case 2 when door_count == 0:
                OpenSteps();
                break;
            case 2:
                door1_animation?.SetBool("Close", true);
                door_count = 0;
                DoorButtonOff();
                StartRoutine(DoorWait());
                break;
            case 0 when door_count == 0:
                door1_animation?.SetBool("Open", true);
                door_count = 1;
                DoorButtonOff();
                break;
            case 0:
                door1_animation?.SetBool("Close", true);
                door_count = 0;
                DoorButtonOff();
                break;
        }
    }

    private void OpenSteps()
    {
        door_arrow?.SetActive(false);
        door1_animation?.SetBool("Open", true);
        door_count = 1;
        DoorButtonOff();
        StartRoutine(DoorWait());
        dooropen_sound?.Play();
    }

    private IEnumerator DoorWait()
    {
        BoardingEndsAt = World.GameTime + BoardingTime;
        yield return new WaitForSeconds(BoardingTime);
        door_num = 0;
        dooropen_sound?.Play();
        inpassenger?.SetActive(false);
        passengercamera?.SetActive(false);
        if (cameracount == 0) out_camera?.SetActive(true);
        else if (cameracount == 1) in_camera?.SetActive(true);
        DoorButtonOff();
        AudioListener.Pause = true;
        Objectoves_panel?.SetActive(true);
        new_pessanger?.SetActive(true);
        doorani();
    }

    /// <summary>Objectives panel OK: the bus is released and the player drives on.</summary>
    public void okbtn()
    {
        TimeHolds.Resume();
        Objectoves_panel?.SetActive(false);
        AudioListener.Pause = false;
        SetKinematic(false);
        control_Btnss?.SetActive(true);
        manimap?.SetActive(true);
        keepderivesafe_sound?.Play();
    }

    private void FinishReached(GameObject volume)
    {
        // A level already failed is not completed by rolling on into the finish under the fail panel.
        if (fail_panel?.ActiveSelf == true) return;
        volume.SetActive(false);
        Finished = true;
        Endparticals?.SetActive(true);
        if (t != null) t.Enabled = false;
        SetKinematic(true);
        control_Btnss?.SetActive(false);
        manimap?.SetActive(false);
        if (drv_cam != null) drv_cam.Enabled = false;
        // The orbit circles the outside camera, so the driver's seat gives way to it.
        if (cameracount == 1 && rotatecamera != null && !rotatecamera.GameObject.ActiveInHierarchy)
        {
            in_camera?.SetActive(false);
            out_camera?.SetActive(true);
        }
        if (rotatecamera != null) rotatecamera.Enabled = true;
        StartRoutine(FinishWait());
    }

    private IEnumerator FinishWait()
    {
        yield return new WaitForSeconds(OrbitTime);
        if (rotatecamera != null) rotatecamera.Enabled = false;
        Endparticals?.SetActive(false);
        AudioListener.Volume = 0;
        complete_panel?.SetActive(true);
    }

    // The bus drives on under the panel and the clock keeps running: a fail zone entered again fails again.
    private void Fail()
    {
        AudioListener.Volume = 0;
        fail_panel?.SetActive(true);
    }

    /// <summary>Pause: the bus is held and the sound goes; the level timer keeps counting. Once the level has
    /// ended there is nothing left to pause.</summary>
    public void pausebutton()
    {
        if (LevelEnded) return;
        SetKinematic(true);
        AudioListener.Volume = 0;
        pause_panel?.SetActive(true);
    }

    /// <summary>Resume: the bus is released (unless the level holds it at a stop or the finish) and the sound
    /// comes back as "gamesound" says, once the engine runs.</summary>
    public void resume()
    {
        TimeHolds.Resume();
        if (!HeldByLevel) SetKinematic(false);
        if (eng != null && eng.EngineRunning) ApplyGameSound();
        pause_panel?.SetActive(false);
    }

    /// <summary>Next level of the mode: the level number rises and the scene reloads, or after the mode's last
    /// level the menu loads. Pays nothing: the complete panel did.</summary>
    public void next_level()
    {
        switch (Selection.Current.Advance())
        {
            case LevelStep.Next:
                SceneManager.ReloadActiveScene();
                break;
            case LevelStep.Menu:
                LoadMenu();
                break;
        }
    }

    /// <summary>Restart: the scene reloads with the same level.</summary>
    public void restart_level()
    {
        SceneManager.ReloadActiveScene();
        TimeHolds.Resume();
    }

    /// <summary>Restart from the fail panel (the same as <see cref="restart_level"/>).</summary>
    public void restart_level_Fail() => restart_level();

    /// <summary>Home at once, with no ad.</summary>
    public void gameplaytomainmenu() => LoadMenu();

    /// <summary>Next level behind the loading panel and an extra interstitial.</summary>
    public void Show_Intercetial_On_Next() => StartTransition(NextTransition());

    /// <summary>Home behind the loading panel, the ad notice and an interstitial.</summary>
    public void Show_Intercetial_On_Home() => StartTransition(HomeTransition());

    /// <summary>Restart behind the loading panel and an extra interstitial.</summary>
    public void Show_Intercetial_On_Restart() => StartTransition(RestartTransition());

    /// <summary>Offers a rewarded video that skips the level.</summary>
    public void Skip_Level() => RewardedOffer(1);

    /// <summary>Offers a rewarded video that doubles the level's coins.</summary>
    public void rewardvideo() => RewardedOffer(2);

    private void StartTransition(IEnumerator steps)
    {
        Loading_Panel?.SetActive(true);
        StartRoutine(steps);
    }

    private IEnumerator NextTransition()
    {
        yield return new WaitForSeconds(3);
        callAds.instance?.showInsExtra();
        yield return new WaitForSeconds(2);
        next_level();
        StayIfNothingLoads();
    }

    private IEnumerator HomeTransition()
    {
        yield return new WaitForSeconds(2);
        adver_panel?.SetActive(true);
        yield return new WaitForSeconds(2);
        adver_panel?.SetActive(false);
        AdManager2024.instance?.ShowInstersialAdmob();
        yield return new WaitForSeconds(1);
        LoadMenu();
        StayIfNothingLoads();
    }

    private IEnumerator RestartTransition()
    {
        yield return new WaitForSeconds(2);
        yield return new WaitForSeconds(2);
        callAds.instance?.showInsExtra();
        yield return new WaitForSeconds(1);
        restart_level_Fail();
        StayIfNothingLoads();
    }

    // A transition that ends without a scene to load (no menu in this build, no level after the last) gives the
    // player back the panel it started from instead of a loading screen that never goes.
    private void StayIfNothingLoads()
    {
        if (World.PendingScene == null) Loading_Panel?.SetActive(false);
    }

    private void LoadMenu()
    {
        if (!World.RegisteredScenes.Any(s => s.Name == MenuScene))
        {
            Log.Info($"Scene '{MenuScene}' is not registered: staying in the level.");
            return;
        }
        SceneManager.LoadScene(MenuScene);
    }

    private void RewardedOffer(int reward)
    {
        AdManager2024.instance?.LoadRewardedAddAdmob();
        skip_level_No = reward;
        AdManager2024.instance?.HideBannerRectAdmob();
        StartRoutine(OfferWaitSteps());
    }

    private IEnumerator OfferWaitSteps()
    {
        adver_panel?.SetActive(true);
        yield return new WaitForSeconds(OfferWait);
        AdManager2024.instance?.ShowRewardedAdAdmob();
        adver_panel?.SetActive(false);
        AdManager2024.instance?.ShowBannerRectAdmob();
    }

    private void DoorButtonOff()
    {
        if (door_btn != null) door_btn.Interactable = false;
    }

    private void SetKinematic(bool on)
    {
        var body = Body;
        if (body != null) body.IsKinematic = on;
    }
}
