using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>
/// Builds the driving screen at the 1280x720 reference: the HUD (speedometer, timer, parking chances, the row of
/// lamp, rain, view, steering and sound buttons, pause, camera-distance slider, engine start and door), the
/// touch-controls canvas "Canvess" with the driving controls group "control_Btnss" (steering buttons or wheel,
/// pedals or slider, gear, horn, indicators), and the panels (rate-us, pause, fail, complete, objectives, ad
/// notice, loading). Handlers are bound here to the level controller as a scene file would bind them.
/// </summary>
public static class HudBuilder
{
    /// <summary>The minimap's place on the screen: its top-right corner this far from the window's top-right
    /// corner (under the button row), in canvas units.</summary>
    public static readonly Vector2 MinimapOffset = new(-20, 104);

    /// <summary>The minimap's size in canvas units (a square).</summary>
    public static readonly Vector2 MinimapSize = new(214, 214);

    /// <summary>Sprites the level controller swaps.</summary>
    public static readonly Sprite SoundOn = Sprite.Icon("icon.sound.on"), SoundOff = Sprite.Icon("icon.sound.off"),
        GearN = Sprite.Icon("icon.gear.N"), GearD = Sprite.Icon("icon.gear.D"), GearR = Sprite.Icon("icon.gear.R"),
        LightOn = Sprite.Icon("icon.light.extra"), LightOff = Sprite.Icon("icon.light.extra.off"),
        RainOn = Sprite.Icon("icon.rain.on"), RainOff = Sprite.Icon("icon.rain.off");

    /// <summary>The amber of lit indicator lamps, on the buttons that switch them.</summary>
    public static readonly Color SignalAmber = new(1f, 0.68f, 0.1f, 1f);

    /// <summary>Creates the canvases; <paramref name="ctl"/> and <paramref name="bus"/> receive the handlers.</summary>
    public static HudParts Build(World world, game ctl, BusParts bus, BusSpon spawner)
    {
        var h = new HudParts();
        h.Hud = UiKit.Canvas(world, "HUD", 0);
        // The driving screen's keys drive the bus: its buttons are the pointer's, the panels over it the focus's.
        h.Hud.GetComponent<Canvas>()!.Navigation = UiNavigation.None;
        h.KeyCaps = h.Hud.AddComponent<KeyCaps>();
        TopLeft(h, ctl, spawner);
        TopRight(h, ctl, bus);
        Gauges(h, world);
        Centre(h, ctl);
        Controls(h, world, ctl, bus);
        // The card first: the pause panel has a button that calls it back.
        h.ControlsCard = ControlsCardBuilder.Build(world, h.KeyCaps);
        // The Controls screen too: the pause panel opens it.
        h.ControlsScreen = Game.Controls.ControlsScreenBuilder.Build(world);
        PanelsCanvas(h, world, ctl);
        h.HelpButton.OnClick.AddListener(h.ControlsCard.Open);
        // The rate-us prompt first, then the controls card; neither in the way once the bus drives.
        h.ControlsCard.OpensAtStart = false;
        var cards = h.Hud.AddComponent<OneCardAtATime>();
        cards.RateUs = h.RateUs;
        cards.Card = h.ControlsCard;
        cards.Controller = ctl;
        cards.Vehicle = bus.Vehicle;
        return h;
    }

    private static void Add(HudParts h, string name, Button b) => h.Buttons[name] = b;

    // An action's binding presses the button as a click would.
    private static void Press(GameObject host, Button button, InputAction action)
    {
        var press = host.AddComponent<ActionButton>();
        press.Target = button;
        press.Action = action;
    }

    private static void TopLeft(HudParts h, game ctl, BusSpon spawner)
    {
        var (pause, _) = UiKit.IconButton(h.Hud, "PauseButton", "icon.pause", "Pause", Anchor.TopLeft, new Vector2(20, 16), 60);
        pause.IsBackButton = true; // Esc pauses, and so does the pause binding (P, the pad's Start)
        var pauseCap = UiKit.KeyCap(pause.GameObject, "Esc");
        pauseCap.GetComponent<KeyCapBinding>()!.PadAction = InputAction.Pause;
        h.KeyCaps.Add(pauseCap);
        UiKit.Bind(pause, ctl.pausebutton);
        Press(h.Hud, pause, InputAction.Pause);
        h.Hud.AddComponent<BackgroundPause>().PauseButton = pause;
        Add(h, "pause", pause);

        // Camera distance: a slider with a camera icon.
        var box = UiKit.Panel(h.Hud, "CameraDistance", Anchor.TopLeft, new Vector2(106, 24), new Vector2(230, 44), UiKit.PanelColor, 22).GameObject;
        UiKit.Icon(box, "Icon", Sprite.Icon("icon.camera"), Anchor.Left, new Vector2(10, 0), new Vector2(28, 28));
        var track = UiKit.Panel(box, "CameraControlSlider", Anchor.Left, new Vector2(50, 0), new Vector2(160, 10), new Color(1, 1, 1, 0.25f), 5);
        track.RaycastTarget = true;
        var slider = track.GameObject.AddComponent<Slider>();
        // The slider stretches fill and handle across the track, so their sizes here are what they add to it.
        var fill = UiKit.Panel(track.GameObject, "Fill", Anchor.Left, Vector2.Zero, Vector2.Zero, UiKit.Accent, 5);
        var knob = UiKit.Panel(track.GameObject, "Handle", Anchor.Center, Vector2.Zero, new Vector2(22, 12), Color.White, 11);
        knob.RaycastTarget = false;
        fill.RaycastTarget = false;
        slider.MinValue = 7;
        slider.MaxValue = 24;
        slider.FillRect = RectTransform.Of(fill.GameObject);
        slider.HandleRect = RectTransform.Of(knob.GameObject);
        slider.SetValueWithoutNotify(16);
        slider.OnValueChanged.AddListener(spawner.ONCameraSliderChangeValue);
        h.CameraSlider = slider;
        h.Hud.AddComponent<CameraStep>().Slider = slider;

        // The controls card comes back with this button (or F1).
        h.HelpButton = UiKit.GlyphButton(h.Hud, "HelpButton", "?", "Keys", Anchor.TopLeft, new Vector2(356, 16), 56);
        h.KeyCaps.Add(UiKit.KeyCap(h.HelpButton.GameObject, "F1"));
        Add(h, "help", h.HelpButton);
    }

    private static void TopRight(HudParts h, game ctl, BusParts bus)
    {
        var row = new (string Name, string Icon, string Caption, Action Handler, InputAction? Key)[]
        {
            ("SoundButton", "icon.sound.on", "Sound", ctl.soundcontrol, null),
            ("ViewButton", "icon.camera.inside", "View", ctl.inoutcam, InputAction.View),
            ("SteeringButton", "icon.steer.wheel", "Steering", ctl.controlchange, null),
            ("RainButton", "icon.rain.on", "Rain", ctl.Rainonoff, null),
            ("LightButton", "icon.light.extra", "Light", ctl.lightonoff, null),
            ("HeadlightButton", "icon.headlight", "Lamps", ctl.headlightt, InputAction.Lights),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var (name, icon, caption, handler, key) = row[i];
            var (button, img) = UiKit.IconButton(h.Hud, name, icon, caption, Anchor.TopRight, new Vector2(-20 - i * 72, 14), 56);
            button.OnClick.AddListener(handler);
            if (key is { } action) h.KeyCaps.Add(UiKit.KeyCap(button.GameObject, action));
            Add(h, name, button);
            if (name == "SoundButton") h.SoundIcon = img;
            if (name == "RainButton") h.RainIcon = img;
            if (name == "LightButton") h.LightIcon = img;
            if (name == "SteeringButton") h.SteeringIcon = img;
            if (name == "HeadlightButton") ButtonLamp.Attach(button, img, () => ctl.headlight_count == 1, null, UiKit.Gold);
        }
    }

    private static void Gauges(HudParts h, World world)
    {
        // Speedometer: a ring that fills with speed (the level controller sets its fill and colour).
        var dial = UiKit.Panel(h.Hud, "Speedometer", Anchor.Bottom, new Vector2(0, -14), new Vector2(170, 170), UiKit.PanelColor, 85).GameObject;
        dial.GetComponent<Image>()!.RaycastTarget = false;
        var meter = UiKit.Panel(dial, "meater", Anchor.Center, Vector2.Zero, new Vector2(150, 150), Color.Green, 75);
        meter.Type = ImageType.Filled;
        meter.FillMethod = FillMethod.Radial360;
        meter.FillAmount = 0;
        meter.RaycastTarget = false;
        h.Meter = meter;
        var hole = UiKit.Panel(dial, "Face", Anchor.Center, Vector2.Zero, new Vector2(118, 118), new Color(0.07f, 0.09f, 0.12f, 1f), 59);
        hole.RaycastTarget = false;
        var readout = UiKit.Label(hole.GameObject, "Speed", "0", 40, Anchor.Center, new Vector2(0, -6), new Vector2(110, 46), bold: true);
        UiKit.Label(hole.GameObject, "Unit", "km/h", 15, Anchor.Center, new Vector2(0, 28), new Vector2(100, 20), new Color(1, 1, 1, 0.7f));
        dial.AddComponent<SpeedReadout>().Label = readout;

        // Level timer (shown once the timer starts).
        var timer = UiKit.Panel(h.Hud, "time_img", Anchor.Top, new Vector2(0, 14), new Vector2(200, 58), UiKit.PanelColor, 29).GameObject;
        UiKit.Icon(timer, "Icon", Sprite.Icon("icon.clock"), Anchor.Left, new Vector2(14, 0), new Vector2(34, 34), UiKit.Gold);
        h.MintText = UiKit.Label(timer, "mint_txt", "0", 34, Anchor.Center, new Vector2(0, 0), new Vector2(60, 50), align: TextAnchor.MiddleRight, bold: true);
        UiKit.Label(timer, "Colon", ":", 34, Anchor.Center, new Vector2(38, -2), new Vector2(16, 50), bold: true);
        h.Countdown = UiKit.Label(timer, "countdown", "00", 34, Anchor.Center, new Vector2(72, 0), new Vector2(56, 50), align: TextAnchor.MiddleLeft, bold: true);
        timer.SetActive(false);
        h.TimeImg = timer;
        // The warning that sounds when ten seconds are left.
        h.Audio1 = new GameObject(world, "audio1", timer.Transform.Parent!.GameObject);
        var warn = h.Audio1.AddComponent<AudioSource>();
        warn.Clip = SoundClips.Named(SoundClips.Countdown);
        warn.PlayOnAwake = true;
        h.Audio1.SetActive(false);

        // Parking chances.
        var chances = UiKit.Panel(h.Hud, "chance_img", Anchor.Top, new Vector2(0, 14), new Vector2(240, 58), UiKit.PanelColor, 29).GameObject;
        UiKit.Icon(chances, "Icon", Sprite.Icon("icon.star"), Anchor.Left, new Vector2(14, 0), new Vector2(32, 32), UiKit.Gold);
        UiKit.Label(chances, "Title", "CHANCES", 20, Anchor.Center, new Vector2(-6, 0), new Vector2(120, 40), bold: true);
        h.ChanceText = UiKit.Label(chances, "chance_txt", "3", 34, Anchor.Right, new Vector2(-22, 0), new Vector2(44, 50), UiKit.Gold, bold: true);
        chances.SetActive(false);
        h.ChanceImg = chances;
    }

    private static void Centre(HudParts h, game ctl)
    {
        // Where the accelerator comes up once the engine runs, so the bus itself stays in view.
        var start = UiKit.TextButton(h.Hud, "enguinestart_btn", "START ENGINE", UiKit.Go, Anchor.BottomRight, new Vector2(-24, -40), new Vector2(320, 84), "icon.engine", 26);
        start.OnClick.AddListener(ctl.engstart);
        // The engine-start binding (Enter, the pad's d-pad down) presses it.
        h.KeyCaps.Add(UiKit.KeyCap(start.GameObject, InputAction.EngineStart));
        Press(h.Hud, start, InputAction.EngineStart);
        h.EngineStart = start.GameObject;
        Add(h, "engine", start);

        var (door, _) = UiKit.IconButton(h.Hud, "door_btn", "icon.door", "Door", Anchor.Right, new Vector2(-24, 6), 84, UiKit.Accent.WithAlpha(0.9f));
        UiKit.Bind(door, ctl.doorani);
        door.Interactable = false;
        // The door binding (O, the pad's d-pad right) opens the door at a stop, as a click would. Its cap sits on
        // the button's lower left corner: the top of the button is just under the minimap.
        h.KeyCaps.Add(UiKit.KeyCap(door.GameObject, InputAction.Door, Anchor.BottomLeft, new Vector2(-6, 6), new Vector2(0.25f, 0.75f)));
        Press(h.Hud, door, InputAction.Door);
        h.DoorButton = door;
        Add(h, "door", door);
        var arrow = UiKit.Icon(h.Hud, "door_arrow", Sprite.Icon("icon.arrow.right"), Anchor.Right, new Vector2(-118, 6), new Vector2(60, 60), UiKit.Gold);
        arrow.GameObject.SetActive(false);
        h.DoorArrow = arrow.GameObject;
    }

    private static void Controls(HudParts h, World world, game ctl, BusParts bus)
    {
        h.Canvess = UiKit.Canvas(world, "Canvess", 1);
        h.Canvess.GetComponent<Canvas>()!.Navigation = UiNavigation.None;
        // Drags on the empty screen swing the follow camera: a canvas of its own below every other one, so it
        // only gets the presses that no widget takes.
        var surface = UiKit.Canvas(world, "DragSurface", -10);
        surface.GetComponent<Canvas>()!.Navigation = UiNavigation.None;
        var drag = UiKit.Fill(surface, "CameraDrag");
        var catcher = drag.AddComponent<Image>();
        catcher.Color = Color.Clear;
        drag.AddComponent<draggg>();
        var touch = h.Canvess.AddComponent<TouchControls>();
        touch.Vehicle = bus.Vehicle;
        h.Touch = touch;
        var caps = h.KeyCaps;

        var group = UiKit.Fill(h.Canvess, "control_Btnss");
        h.ControlButtons = group;
        Steering(h, group, touch, caps);
        Signals(h, group, ctl, bus, caps);
        Throttle(h, group, ctl, bus, touch, caps);
        group.SetActive(false);

        // Keys H, L, C and the brake inputs do what the buttons do; Q, E and X set the vehicle's indicator state,
        // which the level controller follows.
        touch.HornPressed += ctl.hornbtn_down;
        touch.HornReleased += ctl.hornbtn_up;
        touch.LightsPressed += ctl.headlightt;
        touch.CameraPressed += ctl.inoutcam;
        touch.BrakingChanged += on =>
        {
            if (on) ctl.backlighton();
            else ctl.backlightoff();
        };
    }

    // Steering sits in the bottom-left corner in every style: buttons, a wheel of the same footprint, or, for
    // tilt, a hint that the mouse steers.
    private static void Steering(HudParts h, GameObject group, TouchControls touch, KeyCaps caps)
    {
        touch.SteerLeftButton = UiKit.HoldButton(group, "SteerLeft", "icon.arrow.left", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(120, 120));
        touch.SteerRightButton = UiKit.HoldButton(group, "SteerRight", "icon.arrow.right", Anchor.BottomLeft, new Vector2(160, -24), new Vector2(120, 120));
        caps.Add(UiKit.KeyCap(touch.SteerLeftButton.GameObject, InputAction.SteerLeft));
        caps.Add(UiKit.KeyCap(touch.SteerRightButton.GameObject, InputAction.SteerRight));
        var wheelImage = UiKit.Icon(group, "SteeringWheel", Sprite.Icon("icon.steering_wheel"), Anchor.BottomLeft, new Vector2(38, -20), new Vector2(230, 230));
        wheelImage.RaycastTarget = true;
        touch.Wheel = wheelImage.GameObject.AddComponent<SteeringWheelControl>();
        wheelImage.GameObject.SetActive(false);

        var hint = UiKit.Panel(group, "TiltHint", Anchor.BottomLeft, new Vector2(24, -36), new Vector2(264, 108), UiKit.PanelColor, 18).GameObject;
        hint.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Icon(hint, "Icon", Sprite.Icon("icon.steer.tilt"), Anchor.Left, new Vector2(12, 0), new Vector2(52, 52));
        UiKit.Label(hint, "Title", "MOUSE STEERS", 20, Anchor.TopLeft, new Vector2(74, 12), new Vector2(180, 26), UiKit.Gold, TextAnchor.MiddleLeft, true);
        UiKit.Label(hint, "Text", "Hold the button on the road and move left or right", 15, Anchor.TopLeft, new Vector2(74, 40), new Vector2(180, 56),
            new Color(1, 1, 1, 0.9f), TextAnchor.UpperLeft);
        hint.SetActive(false);

        var styleIcon = h.Hud.AddComponent<SteeringStyleIcon>();
        styleIcon.Controls = touch;
        styleIcon.Icon = h.SteeringIcon;
        styleIcon.TiltHint = hint;
    }

    // Indicators and hazards in a row between the steering corner and the speedometer, clear of every steering
    // style; each button lights, flashing with the lamps, while its signal is on.
    private static void Signals(HudParts h, GameObject group, game ctl, BusParts bus, KeyCaps caps)
    {
        var vehicle = bus.Vehicle;
        var signals = new (string Name, string Icon, string Caption, Action Handler, InputAction Key, int State)[]
        {
            ("IndicatorLeft", "icon.indicator.left", "Left", ctl.leftindicaterr, InputAction.IndicatorLeft, 2),
            ("Hazard", "icon.hazard", "Hazard", ctl.hazardlights, InputAction.Hazards, 3),
            ("IndicatorRight", "icon.indicator.right", "Right", ctl.rightindicaterr, InputAction.IndicatorRight, 1),
        };
        for (int i = 0; i < signals.Length; i++)
        {
            var (name, icon, caption, handler, key, state) = signals[i];
            var (button, img) = UiKit.IconButton(group, name, icon, caption, Anchor.BottomLeft, new Vector2(312 + i * 72, -46), 56);
            button.OnClick.AddListener(handler);
            caps.Add(UiKit.KeyCap(button.GameObject, key));
            int shows = state;
            ButtonLamp.Attach(button, img, () => Signals(vehicle.IndicatorState, shows), () => vehicle.IndicatorLampLit, SignalAmber);
            Add(h, name == "Hazard" ? "hazard" : name == "IndicatorLeft" ? "indicatorLeft" : "indicatorRight", button);
        }
    }

    // Which states light a button: the left one for left and hazards, the right one for right and hazards.
    private static bool Signals(int indicatorState, int button) =>
        indicatorState == button || (indicatorState == 3 && button != 0);

    private static void Throttle(HudParts h, GameObject group, game ctl, BusParts bus, TouchControls touch, KeyCaps caps)
    {
        // Pedals (the default) or a slider; the brake pedal is always there.
        h.Racebutton = UiKit.Fill(group, "Racebutton");
        touch.AcceleratorPedal = UiKit.HoldButton(h.Racebutton, "Accelerator", "icon.pedal.gas", Anchor.BottomRight, new Vector2(-24, -24), new Vector2(104, 156), UiKit.Go.WithAlpha(0.8f));
        caps.Add(UiKit.KeyCap(touch.AcceleratorPedal.GameObject, InputAction.Throttle));
        h.Sliderbtn = UiKit.Fill(group, "Sliderbtn");
        var track = UiKit.Panel(h.Sliderbtn, "ThrottleSlider", Anchor.BottomRight, new Vector2(-40, -24), new Vector2(70, 250), UiKit.PanelColor, 35);
        var throttle = track.GameObject.AddComponent<Slider>();
        throttle.Direction = SliderDirection.BottomToTop;
        var fill = UiKit.Panel(track.GameObject, "Fill", Anchor.Bottom, Vector2.Zero, Vector2.Zero, UiKit.Go.WithAlpha(0.8f), 35);
        fill.RaycastTarget = false;
        var knob = UiKit.Panel(track.GameObject, "Handle", Anchor.Center, Vector2.Zero, new Vector2(10, 40), Color.White, 20);
        knob.RaycastTarget = false;
        UiKit.Icon(knob.GameObject, "Icon", Sprite.Icon("icon.pedal.gas"), Anchor.Center, Vector2.Zero, new Vector2(28, 28), UiKit.Neutral);
        throttle.FillRect = RectTransform.Of(fill.GameObject);
        throttle.HandleRect = RectTransform.Of(knob.GameObject);
        touch.ThrottleSlider = throttle;
        caps.Add(UiKit.KeyCap(track.GameObject, InputAction.Throttle));
        h.Sliderbtn.SetActive(false);
        var brake = UiKit.HoldButton(group, "Brake", "icon.pedal.brake", Anchor.BottomRight, new Vector2(-148, -24), new Vector2(104, 132), UiKit.Danger.WithAlpha(0.8f));
        brake.Pressed += ctl.Break_up;
        brake.Released += ctl.Break_down;
        touch.BrakePedal = brake;
        caps.Add(UiKit.KeyCap(brake.GameObject, InputAction.Brake));

        var (gear, gearIcon) = UiKit.IconButton(group, "Gear", "icon.gear.N", "Gear", Anchor.BottomRight, new Vector2(-272, -40), 70);
        // The display follows through DirectionChanged below, so a click updates it (and the beeper) once.
        gear.OnClick.AddListener(bus.Gear.Cycle);
        caps.Add(UiKit.KeyCap(gear.GameObject, InputAction.Gear));
        h.GearIcon = gearIcon;
        Add(h, "gear", gear);
        // A gear change by key or pedal shows on the gear button too.
        bus.Gear.DirectionChanged += _ => ctl.gearchange();

        var (horn, _) = UiKit.IconButton(group, "Horn", "icon.horn", "Horn", Anchor.BottomRight, new Vector2(-366, -46), 56);
        // The horn sounds while the button is held, as a horn does, not once per click.
        var hornHold = horn.GameObject.AddComponent<HoldButton>();
        hornHold.Pressed += ctl.hornbtn_down;
        hornHold.Released += ctl.hornbtn_up;
        caps.Add(UiKit.KeyCap(horn.GameObject, InputAction.Horn));
        Add(h, "horn", horn);
    }

    private static void PanelsCanvas(HudParts h, World world, game ctl)
    {
        h.Panels = UiKit.Canvas(world, "Panels", 10);
        // The level's panels take the focus; the rate-us prompt over the road is for the pointer (and Esc).
        h.Panels.GetComponent<Canvas>()!.Navigation = UiNavigation.ModalOnly;

        // Rate us: a small card that leaves the road in view; the controls card waits until it is answered.
        var rate = UiKit.Panel(h.Panels, "Rateus_Panel", Anchor.Left, new Vector2(20, -30), new Vector2(260, 200), new Color(0.1f, 0.12f, 0.17f, 0.94f), 20).GameObject;
        UiKit.Label(rate, "Title", "Enjoying Busline?", 20, Anchor.Top, new Vector2(-12, 14), new Vector2(210, 28), bold: true);
        for (int i = 0; i < 5; i++)
            UiKit.Icon(rate, "Star", Sprite.Icon("icon.star"), Anchor.Top, new Vector2(-64 + i * 32, 48), new Vector2(28, 28), UiKit.Gold);
        var rateBtn = UiKit.TextButton(rate, "RateButton", "RATE US", UiKit.Gold, Anchor.Bottom, new Vector2(0, -62), new Vector2(228, 42), "icon.star");
        rateBtn.OnClick.AddListener(ctl.RateUs);
        var noThanks = UiKit.TextButton(rate, "NoThanks", "NO THANKS", UiKit.Neutral, Anchor.Bottom, new Vector2(0, -14), new Vector2(228, 40));
        noThanks.OnClick.AddListener(() => ctl.OnButtonClick(0));
        var (close, _) = UiKit.IconButton(rate, "Close", "icon.close", "", Anchor.TopRight, new Vector2(-6, 6), 28, UiKit.Neutral);
        // The cross only closes the card for this level; "no thanks" is the answer that sticks.
        close.OnClick.AddListener(() => rate.SetActive(false));
        close.IsBackButton = true; // Esc closes the card before it would pause
        rate.SetActive(false);
        h.RateUs = rate;
        Add(h, "rate", rateBtn);
        Add(h, "nothanks", noThanks);

        // The level-flow panels (pause, fail, complete, objectives, ad notice, loading) have a builder of their own.
        h.AdNotice = PanelsBuilder.Build(h, ctl);
    }
}
