/*
 * Runs the driving HUD from one per-frame pass: read the axes, hand them to the car, ease the
 * bars, then refresh the clock and the speed. Car and Stats supply the taxi to nearly everything
 * here and may return null, in which case the caller skips its work for that frame. IsBraking is
 * the shared hold: refuel and wash panels and the cutscene set it, and the control pass turns it
 * into the handbrake. Cash is display only, so callers change the profile first and then call
 * UpdateCashAmount, which counts the label towards the new balance. Counters, fades and the
 * cutscene box run as coroutines on this component.
 */
using System.Collections;
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Services;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Hud;

/// <summary>
/// The driving screen, on the object named "PlayerUI": reads the driving controls and hands them to the taxi,
/// shows cash, condition bars, the time-trial clock, alerts, the cutscene box and fades, and opens and closes
/// the in-game panels in place of the HUD.
/// </summary>
public sealed class PlayerUI : Component
{
    /// <summary>
    /// FuelRefillMenu finds this screen by this name, so the scene object must carry it.
    /// </summary>
    public const string ObjectName = "PlayerUI";
    /// <summary>
    /// Invoke and IsInvoking take the method by its name; nameof keeps the string in step with a
    /// rename.
    /// </summary>
    public const string TimeTrialsFineCall = nameof(ReduceCash_Timetrials);
    /// <summary>
    /// Used both for the charge and for the caption of the repair button.
    /// </summary>
    public const int RevivePrice = 50;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The panels and the HUD root are assigned from outside. Any of them may be null, and opening
    /// or closing it then does nothing for that part.
    /// </summary>
    public GameObject? PauseMenu;
    public GameObject? InGame;
    public GameObject? CarCrashScreen;
    public GameObject? ControlSelection;
    public GameObject? ContractStart;
    public GameObject? ContractCompleted;
    public GameObject? FuelRefillMenu;
    public GameObject? FuelRefillMenu_FS;
    public GameObject? CarWashMenu;
    public DragArea? RotationPanel;
    public ArrowAxes? VerticalArrows;
    public ArrowAxes? SteeringArrows;
    public SteeringWheel? SteeringWheel;
    /// <summary>
    /// Picks which of the two steering controls is shown and read. The profile's choice replaces it
    /// in Start when there is a profile.
    /// </summary>
    public bool IsSteeringWheel;
    public Button? TickerLeft;
    public Button? TickerRight;
    public Button? EmergencyLights;
    public Button? Headlights;
    public Button? Horn;
    public GameObject? FuelBar;
    public GameObject? HealthBar;
    public GameObject? CopCounter;
    public GameObject? TimeTrialsIndicator;
    public Label? CashText;
    public Texture2D? TickerOn;
    public Texture2D? TickerOff;
    public Texture2D? HeadlightsOff;
    public Texture2D? HeadlightsOn;
    public Texture2D? HeadlightsHighbeam;
    public Texture2D? EmergencyLightOn;
    public Texture2D? EmergencyLightOff;
    public Image? Fader;
    /// <summary>
    /// Templates that are copied for each message; without one the message is only logged.
    /// </summary>
    public Prefab? AlertBar;
    public Prefab? CutsceneBox;
    public float SteeringAxis;
    public float ThrottleAxis;
    /// <summary>
    /// While true the car gets full handbrake and no throttle every frame. It is one flag and not a
    /// count, so whoever clears it releases the car for all holders.
    /// </summary>
    public bool IsBraking;
    public AdManager? CurrAM;
    public GameManager? CurrGM;
    public MissionManager? CurrMM;
    public VehicleController? VehicleController;
    public PlayerCamera? PlayerCam;

    /// <summary>Speed read-out in km/h (optional).</summary>
    public Label? SpeedText;

    /// <summary>The minimap on the HUD; its camera and the taxi it follows are set by the driving scene.</summary>
    public MinimapView? Minimap;

    // Texts of the small whole numbers the speed read-out and the clock show, made once, so a changing
    // read-out makes no garbage.
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 1000).Select(i => i.ToString()).ToArray();

    /// <summary>
    /// Images found in Start on the first child of each bar; a null one is skipped by Ease.
    /// </summary>
    private Image? _healthFill, _fuelFill, _copFill;
    private Label? _clockText;
    /// <summary>
    /// Starts at a value no clock reading takes, so the first reading is always written.
    /// </summary>
    private int _clockShown = int.MinValue;
    private bool _clockRed;
    private int _speedShown = -1;
    /// <summary>
    /// Seconds until the next search for a car. It starts at zero, so the first miss searches at
    /// once.
    /// </summary>
    private float _carSearchTimer;
    private bool _warnedNoCar;
    /// <summary>
    /// Belongs to the car in VehicleController; Stats checks that before handing it out.
    /// </summary>
    private PlayerStatController? _stats;

    protected override void Start()
    {
        // Fetched first because the cash display and the steering choice below both read its
        // profile.
        CurrGM = GameManager.instance;
        PlayerCam = Run.FindWithTag(Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
        FindCar();
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        CurrAM = AdManager.instance;
        _healthFill = FirstChildImage(HealthBar);
        _fuelFill = FirstChildImage(FuelBar);
        _copFill = FirstChildImage(CopCounter);
        // The clock's text is expected on the first child; without it the indicator still shows
        // and hides, but no seconds are written.
        _clockText = TimeTrialsIndicator is { } clock && clock.Transform.ChildCount > 0
            ? clock.Transform.GetChild(0).GameObject.GetComponent<Label>()
            : null;
        StartCoroutine(I_FadeOn(2f));
        // A multiplier of 100 makes steps of 500, so the opening balance is counted up quickly.
        // The amount and the text are ignored for a rise.
        UpdateCashAmount(true, 0, 100, "Accident");
        IsSteeringWheel = CurrGM?.PlayerStats?.IsSteeringControls ?? IsSteeringWheel;
    }

    /// <summary>
    /// The controls are read before they are passed on, so the car gets this frame's input and not
    /// the last one's.
    /// </summary>
    protected override void Update()
    {
        ReadControls();
        PassValueToInputManager_Vehicle();
        UpdateIndicatorsStatus();
        UpdateTimeTrialsCounter();
        UpdateSpeed();
    }

    // ------------------------------------------------------------ driving controls

    private void ReadControls()
    {
        ThrottleAxis = VerticalArrows?.Value ?? 0f;
        if (IsSteeringWheel)
        {
            // Set every frame, so a change of IsSteeringWheel takes effect on the next Update
            // without any further call.
            SteeringWheel?.GameObject.SetActive(true);
            SteeringArrows?.GameObject.SetActive(false);
            SteeringAxis = SteeringWheel?.Value ?? 0f;
        }
        else
        {
            SteeringWheel?.GameObject.SetActive(false);
            SteeringArrows?.GameObject.SetActive(true);
            SteeringAxis = SteeringArrows?.Value ?? 0f;
        }
    }

    /// <summary>
    /// Turns the single throttle axis and the brake hold into the car's separate inputs. Without a
    /// car the axes are simply dropped.
    /// </summary>
    private void PassValueToInputManager_Vehicle()
    {
        var car = Car();
        if (car is null) return;
        if (IsBraking)
        {
            // Brake and steering keep what they had before the hold.
            car.Handbrake = 1f;
            // Returning here also keeps the code below from clearing the handbrake in the same
            // frame.
            car.Throttle = 0f;
            return;
        }
        car.Handbrake = 0f;
        // A negative axis is braking: -0.6 gives brake 0.6 and throttle 0. At exactly 0 both end
        // up 0, so the car rolls.
        if (ThrottleAxis < 0f)
        {
            car.Brake = MathF.Abs(ThrottleAxis);
            car.Throttle = 0f;
        }
        else
        {
            car.Brake = 0f;
            car.Throttle = ThrottleAxis;
        }
        car.Steering = SteeringAxis;
    }

    public void SwitchLeftTicker() => SwitchIndicator(IndicatorMode.IM_Left);

    public void SwitchRightTicker() => SwitchIndicator(IndicatorMode.IM_Right);

    public void SwitchEmergencyTicker() => SwitchIndicator(IndicatorMode.IM_Hazard);

    /// <summary>From off, switches the indicators to <paramref name="mode"/>; from any other mode, off.</summary>
    private void SwitchIndicator(IndicatorMode mode)
    {
        var car = Car();
        if (car is null) return;
        // Changing sides takes two presses: with the right indicator on, the left button first
        // gives off and then left. Hazard is left the same way, by any of the three buttons.
        car.IndicatorMode = car.IndicatorMode == IndicatorMode.IM_Off ? mode : IndicatorMode.IM_Off;
        UpdateButtonStatus();
    }

    /// <summary>Off, low beam, high beam, off.</summary>
    public void SwitchHeadlights()
    {
        var car = Car();
        if (car is null) return;
        // High beam is tested first, so a car with both flags set goes to off. Each branch writes
        // both flags and leaves at most one on.
        if (car.HighBeam)
        {
            car.HighBeam = false;
            car.LowBeam = false;
        }
        else if (car.LowBeam)
        {
            car.HighBeam = true;
            car.LowBeam = false;
        }
        else
        {
            car.HighBeam = false;
            car.LowBeam = true;
        }
        UpdateButtonStatus();
    }

    /// <summary>
    /// The horn sound lives on the player's stats component, so there is no sound while no taxi is
    /// found.
    /// </summary>
    public void PlayHorn() => Stats()?.HornSound?.Play();

    public void SwitchCamera()
    {
        if (PlayerCam is null) return;
        // Any view other than the interior, the cutscene view included, switches to the interior.
        PlayerCam.CS = PlayerCam.CS == CarCameraState.CCS_Interior ? CarCameraState.CCS_Exterior : CarCameraState.CCS_Interior;
    }

    /// <summary>
    /// Stores the choice in the profile and saves at once. Without a profile it still holds for
    /// this screen, and the chooser closes either way.
    /// </summary>
    public void SetSteeringControls(bool status)
    {
        IsSteeringWheel = status;
        if (CurrGM?.PlayerStats is { } stats)
        {
            stats.IsSteeringControls = status;
            CurrGM.SaveGame();
        }
        ControlSelection?.SetActive(false);
    }

    /// <summary>
    /// Called after a switch and not every frame, so code that changes the car's lights by another
    /// route has to refresh the faces too.
    /// </summary>
    private void UpdateButtonStatus()
    {
        var car = Car();
        if (car is null) return;
        switch (car.IndicatorMode)
        {
            case IndicatorMode.IM_Off:
                SetFace(TickerLeft, TickerOff);
                SetFace(TickerRight, TickerOff);
                SetFace(EmergencyLights, EmergencyLightOff);
                break;
            case IndicatorMode.IM_Right:
                SetFace(TickerLeft, TickerOff);
                SetFace(TickerRight, TickerOn);
                SetFace(EmergencyLights, EmergencyLightOff);
                break;
            case IndicatorMode.IM_Left:
                SetFace(TickerLeft, TickerOn);
                SetFace(TickerRight, TickerOff);
                SetFace(EmergencyLights, EmergencyLightOff);
                break;
            case IndicatorMode.IM_Hazard:
                SetFace(TickerLeft, TickerOn);
                SetFace(TickerRight, TickerOn);
                SetFace(EmergencyLights, EmergencyLightOn);
                break;
        }
        // Same precedence as in SwitchHeadlights: high beam wins over low beam.
        SetFace(Headlights, car.HighBeam ? HeadlightsHighbeam : car.LowBeam ? HeadlightsOn : HeadlightsOff);
    }

    /// <summary>The image showing a button's face: its child named "Face", or the button's own image.</summary>
    public static Image? FaceOf(Button? button)
    {
        if (button is null) return null;
        var t = button.Transform;
        // Looks at direct children only, and passes over one named "Face" that has no image.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name == "Face" && child.GetComponent<Image>() is { } face) return face;
        }
        return button.GetComponent<Image>();
    }

    private static void SetFace(Button? button, Texture2D? face)
    {
        if (FaceOf(button) is { } img) img.Texture = face;
    }

    // ------------------------------------------------------------ cash

    /// <summary>Shows a change of cash the caller has already made in the profile.</summary>
    public void UpdateCashAmount(bool HasIncreased, int Amount, float Multiplier, string Violation)
    {
        // The target is always the profile's balance; Amount is never subtracted here. A caller
        // that has not yet charged the profile would see the old figure again.
        if (CurrGM?.PlayerStats is not { } stats)
        {
            Engine?.Log.Warning("Cash display: no game manager profile to show.");
            return;
        }
        if (HasIncreased)
        {
            StartCoroutine(I_PlayCashCounterUp(stats.Cash, Multiplier));
            return;
        }
        // Amount only feeds the alert. A fine of 10 for "HURRY!" reads "HURRY! -$10", while the
        // refuel panels pass 0 and get no alert.
        if (Amount >= 1) ShowAlertBar(Violation + " -$" + Amount.ToString(), Red, 2f, new Vector3(0f, 250f, 0f));
        StartCoroutine(I_PlayCashCounterDown(stats.Cash, Multiplier));
    }

    /// <summary>
    /// Counts from the figure on screen, not from a remembered old balance. Multiplier 1 adds 5 a
    /// frame: from 0 to 12 the label runs 5, 10, 15 and then the exact 12.
    /// </summary>
    private IEnumerator I_PlayCashCounterUp(int NewCash, float Multiplier)
    {
        if (CashText is null) yield break;
        // A long, so that adding a step close to the top of the int range cannot wrap.
        long CurrCash = ShownCash();
        CashText.Color = Green;
        // The cast cuts off the fraction: 0.1 gives 0, which would never reach the target, so that
        // case is logged and the total is shown at once.
        long step = (long)(Multiplier * 5f);
        if (step <= 0) Engine?.Log.Warning($"Cash counter step of {Multiplier} rounds to nothing; showing {NewCash} at once.");
        while (true)
        {
            // Tested before each step, so a label already at or above the target is set to it
            // without counting.
            if (CurrCash >= NewCash || step <= 0)
            {
                CashText.Text = NewCash.ToString();
                yield break;
            }
            CurrCash += step;
            CashText.Text = CurrCash.ToString();
            yield return null;
        }
    }

    /// <summary>
    /// The step here is the multiplier itself, not five times it: a multiplier of 1 takes 150
    /// frames to count off 150. Anything below 1 becomes 0 and shows the total at once.
    /// </summary>
    private IEnumerator I_PlayCashCounterDown(int NewCash, float Multiplier)
    {
        if (CashText is null) yield break;
        long CurrCash = ShownCash();
        CashText.Color = Red;
        long step = (long)Multiplier;
        if (step <= 0) Engine?.Log.Warning($"Cash counter step of {Multiplier} rounds to nothing; showing {NewCash} at once.");
        while (CurrCash > NewCash && step > 0)
        {
            CurrCash -= step;
            CashText.Text = CurrCash.ToString();
            yield return null;
        }
        // Red lasts only while the figure falls. The exact balance is written last because steps
        // need not divide the difference evenly.
        CashText.Color = Green;
        CashText.Text = NewCash.ToString();
    }

    /// <summary>
    /// Reads the counter's start back from the label, so the label must hold a bare whole number
    /// with no currency sign; anything else starts the count at 0.
    /// </summary>
    private long ShownCash()
    {
        if (CashText is not null && long.TryParse(CashText.Text, out long shown)) return shown;
        Engine?.Log.Warning($"Cash display text '{CashText?.Text}' is not a whole number; counting from 0.");
        return 0;
    }

    // ------------------------------------------------------------ alerts, cutscene box, fades

    /// <summary>Shows a copy of the alert bar template on the HUD for <paramref name="DestroyDelay"/> seconds.</summary>
    public void ShowAlertBar(string Message, Color BarColor, float DestroyDelay, Vector3 BarPosition)
    {
        if (AlertBar is null || InGame is null)
        {
            Engine?.Log.Warning($"Alert '{Message}' not shown: no alert bar template or HUD root.");
            return;
        }
        // Parented to the HUD root, so an alert disappears from view whenever a panel hides the
        // HUD.
        var bar = Run.Instantiate(AlertBar, Vector3.Zero, Quaternion.Identity, InGame.Transform);
        // Only X and Y of the position are used.
        if (bar.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(BarPosition.X, BarPosition.Y);
        if (bar.GetComponent<Image>() is { } img) img.Color = BarColor;
        // Inactive children are searched too, so a template whose text starts switched off still
        // gets its message.
        if (bar.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = Message;
        Destroy(bar, DestroyDelay);
    }

    public void ShowCutsceneBox(string Text, float Delay, bool SwitchCameraState) =>
        StartCoroutine(I_ShowCutsceneBox(Text, Delay, SwitchCameraState));

    /// <summary>
    /// Holds the car and hides the HUD for the delay, then undoes both. A missing template costs
    /// only the box; the hold and the wait still happen.
    /// </summary>
    private IEnumerator I_ShowCutsceneBox(string Text, float Delay, bool SwitchCameraState)
    {
        if (SwitchCameraState && PlayerCam is not null) PlayerCam.CS = CarCameraState.CCS_Cutscene;
        IsBraking = true;
        InGame?.SetActive(false);
        GameObject? box = null;
        if (CutsceneBox is not null)
        {
            // Placed under this object and not under the HUD root, which has just been hidden and
            // would hide the box with it.
            box = Run.Instantiate(CutsceneBox, Vector3.Zero, Quaternion.Identity, Transform);
            if (box.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = Text;
        }
        else Engine?.Log.Warning($"Cutscene box '{Text}' not shown: no template.");
        yield return new WaitForSeconds(Delay);
        if (box is not null) Destroy(box);
        InGame?.SetActive(true);
        IsBraking = false;
        // The view returns to the exterior even if the player was in the interior before the
        // cutscene.
        if (SwitchCameraState && PlayerCam is not null) PlayerCam.CS = CarCameraState.CCS_Exterior;
    }

    public void PlayFadeOn(float delay) => StartCoroutine(I_FadeOn(delay));

    public void PlayFadeOnOff(float delay) => StartCoroutine(I_FadeOnOff(delay));

    /// <summary>Black at once, then after <paramref name="delay"/> real seconds clears in 20 frames.</summary>
    private IEnumerator I_FadeOn(float delay)
    {
        if (Fader is null) yield break;
        Fader.GameObject.SetActive(true);
        SetFader(1f);
        // Real time, so the wait also ends while the pause menu has the game clock at 0.
        yield return new WaitForSecondsRealtime(delay);
        // Black is set again because another fade may have changed the alpha during the wait.
        SetFader(1f);
        // Whole steps of 0.05 per frame; counted so that float error cannot add a 21st frame.
        for (int i = 1; i <= 20; i++)
        {
            // Computed from the counter and not by subtraction: the first step gives 0.95 and the
            // twentieth exactly 0.
            SetFader(1f - i / 20f);
            yield return null;
        }
    }

    /// <summary>To black in 10 frames, black for <paramref name="delay"/> real seconds, clear in 20 frames.</summary>
    private IEnumerator I_FadeOnOff(float delay)
    {
        if (Fader is null) yield break;
        Fader.GameObject.SetActive(true);
        SetFader(0f);
        for (int i = 1; i <= 10; i++)
        {
            // The tenth step gives exactly 1, so the screen is fully black before the wait begins.
            SetFader(i / 10f);
            yield return null;
        }
        yield return new WaitForSecondsRealtime(delay);
        SetFader(1f);
        for (int i = 1; i <= 20; i++)
        {
            SetFader(1f - i / 20f);
            yield return null;
        }
    }

    /// <summary>
    /// The fades leave the fader object active when they finish; it is then transparent and lets
    /// the pointer through.
    /// </summary>
    private void SetFader(float alpha)
    {
        if (Fader is null) return;
        Fader.Color = new Color(0f, 0f, 0f, alpha);
        // The fader only catches the pointer while it actually covers the screen.
        Fader.RaycastTarget = alpha > 0.05f;
    }

    /// <summary>Moves the fuel bar to the middle of the screen, or back to its place.</summary>
    public void MoveFuelBarToFromCenter()
    {
        // Toggle has no direction, so calls must come in pairs to bring the bar back to its place.
        if (FuelBar?.GetComponent<UITween>() is { } tween) tween.Toggle();
        else Engine?.Log.Warning("Fuel bar has no tween to move it.");
    }

    // ------------------------------------------------------------ bars and clock

    private void UpdateIndicatorsStatus()
    {
        var car = Car();
        var stats = Stats();
        // The share of the remaining gap closed this frame: 0.02 s gives 0.06. The cap matters for
        // frames longer than a third of a second, where a larger share would overshoot the target.
        float k = MathF.Min(1f, 3f * Time.DeltaTime);
        if (stats is not null)
        {
            // Inverted against the other two bars: Health 25 of 100 fills 0.75.
            Ease(_healthFill, 1f - stats.Health / stats.TotalHealth, k);
            Ease(_copFill, stats.CurrentFelony / stats.MaxFelony, k);
        }
        if (car is not null) Ease(_fuelFill, car.FuelLevel / car.FuelCapacity, k);
    }

    private static void Ease(Image? fill, float target, float k)
    {
        // A total of zero makes the ratio NaN or infinite. Once stored in the fill it would stay,
        // since every later step starts from the current fill.
        if (fill is null || !float.IsFinite(target)) return;
        float f = fill.FillAmount;
        // With a fill of 0.5, a target of 1 and k of 0.06 the result is 0.53.
        fill.FillAmount = f + (target - f) * k;
    }

    private void UpdateTimeTrialsCounter()
    {
        var contract = CurrMM?.CurrPickup?.TypeOfContract;
        // The clock belongs to a time-trial fare with the client on board; every other state hides
        // it. The indicator is touched only when its state has to change.
        if (CurrMM is null || CurrMM.CurrentPS != PlayerState.PS_PickedUp || contract is null
            || contract.TypeOfContract != ContractType.TimeTrials)
        {
            if (TimeTrialsIndicator is { ActiveSelf: true }) TimeTrialsIndicator.SetActive(false);
            return;
        }
        if (TimeTrialsIndicator is { ActiveSelf: false }) TimeTrialsIndicator.SetActive(true);
        // With a limit of 60, second 58.5 shows a green 1 and second 63.2 a red 3, both cut to
        // whole seconds. Exactly 60 already counts as late and shows a red 0.
        float left = contract.TimeTrialsSecondsLimit - CurrMM.CurrentSeconds;
        if (left > 0f)
        {
            ShowClock((int)left, red: false);
            return;
        }
        // The check allows one pending fine at a time. The first comes five seconds after the
        // limit passes, and the next is scheduled only once that one has run.
        if (!IsInvoking(TimeTrialsFineCall)) Invoke(TimeTrialsFineCall, 5f);
        ShowClock((int)(CurrMM.CurrentSeconds - contract.TimeTrialsSecondsLimit), red: true);
    }

    private void ShowClock(int seconds, bool red)
    {
        if (_clockText is null) return;
        _clockText.Color = red ? Red : Green;
        // The text is rewritten only when the second or the colour changes, as this runs every
        // frame.
        if (seconds == _clockShown && red == _clockRed) return;
        _clockShown = seconds;
        _clockRed = red;
        _clockText.Text = NumberText(seconds);
    }

    /// <summary>
    /// Run by name through Invoke. The charge comes first because the display reads the balance
    /// from the profile.
    /// </summary>
    private void ReduceCash_Timetrials()
    {
        if (CurrGM?.PlayerStats is not { } stats) return;
        MoneyLedger.For(Run).Charge(stats, CashCategory.FineTimeTrial, 10);
        UpdateCashAmount(false, 10, 1, "HURRY!");
    }

    private void UpdateSpeed()
    {
        if (SpeedText is null) return;
        // Without a car the read-out falls to 0. Rounding first means small changes in speed do
        // not rewrite the label.
        int kmh = (int)MathF.Round(Car()?.CurrentSpeed ?? 0f);
        if (kmh == _speedShown) return;
        _speedShown = kmh;
        SpeedText.Text = NumberText(kmh);
    }

    // ------------------------------------------------------------ panels

    public void OpenContractStart() { InGame?.SetActive(false); ContractStart?.SetActive(true); }

    /// <summary>
    /// The contract panels only trade places with the HUD; neither the brake hold nor the game
    /// clock is touched.
    /// </summary>
    public void CloseContractStart() { InGame?.SetActive(true); ContractStart?.SetActive(false); }

    public void OpenContractCompleted() { InGame?.SetActive(false); ContractCompleted?.SetActive(true); }

    public void CloseContractCompleted() { InGame?.SetActive(true); ContractCompleted?.SetActive(false); }

    public void OpenFuelRefillMenu(bool IsOnFuelStation)
    {
        // The game clock keeps running behind this panel, so the handbrake is what holds the taxi.
        IsBraking = true;
        InGame?.SetActive(false);
        (IsOnFuelStation ? FuelRefillMenu_FS : FuelRefillMenu)?.SetActive(true);
    }

    public void CloseFuelRefillMenu(bool IsOnFuelStation)
    {
        // The station branch leaves IsBraking as it is. After a purchase the car must stay held
        // while the pump works, and FuelRefillMenu.CloseMenu clears the flag itself when nothing
        // was bought.
        if (IsOnFuelStation)
        {
            InGame?.SetActive(true);
            FuelRefillMenu_FS?.SetActive(false);
            return;
        }
        IsBraking = false;
        InGame?.SetActive(true);
        FuelRefillMenu?.SetActive(false);
    }

    public void OpenCarWashMenu()
    {
        IsBraking = true;
        InGame?.SetActive(false);
        CarWashMenu?.SetActive(true);
    }

    public void CloseCarWashMenu()
    {
        // Closing always releases the car, whether or not a wash was bought.
        IsBraking = false;
        InGame?.SetActive(true);
        CarWashMenu?.SetActive(false);
    }

    /// <summary>
    /// Opens over whatever is showing; SetSteeringControls closes it again once a choice is made.
    /// </summary>
    public void OpenSettingMenu() => ControlSelection?.SetActive(true);

    public void OpenPauseMenu()
    {
        CurrGM?.TurnOffIngameSound(true);
        // PauseMenu.Awake stops the clock too, but Awake runs once per object, so every later
        // opening depends on this line.
        Time.TimeScale = 0f;
        PauseMenu?.SetActive(true);
        InGame?.SetActive(false);
    }

    public void ClosePauseMenu()
    {
        CurrGM?.TurnOffIngameSound(false);
        // Must mirror OpenPauseMenu step by step; a clock left at 0 would keep the game frozen
        // behind the HUD.
        Time.TimeScale = 1f;
        PauseMenu?.SetActive(false);
        InGame?.SetActive(true);
    }

    public void OpenCarCrashMenu()
    {
        // Mutes the game and swaps the HUD for the crash panel, but leaves the game clock running,
        // unlike the pause menu.
        CurrGM?.TurnOffIngameSound(true);
        CarCrashScreen?.SetActive(true);
        InGame?.SetActive(false);
    }

    public void CloseCarCrashMenu()
    {
        CurrGM?.TurnOffIngameSound(false);
        CarCrashScreen?.SetActive(false);
        InGame?.SetActive(true);
    }

    /// <summary>
    /// Only asks for the advert. Health and panel are left alone here, unlike in ReviveWithCash.
    /// </summary>
    public void Revive() => CurrAM?.RequestRewarded("Revive");

    /// <summary>Sells the revive for 50 cash whatever the balance, saves, and puts the taxi back on the road.</summary>
    public void ReviveWithCash()
    {
        if (CurrGM?.PlayerStats is { } stats)
        {
            // Charged before saving, so the saved profile already includes the payment.
            MoneyLedger.For(Run).Charge(stats, CashCategory.ReviveBought, RevivePrice);
            CurrGM.SaveGame();
        }
        Stats()?.ResetHealth();
        CloseCarCrashMenu();
    }

    // ------------------------------------------------------------ references

    private VehicleController? Car()
    {
        // The found car is reused until it is destroyed, which spares a tag search on each call.
        if (VehicleController is { IsDestroyed: false }) return VehicleController;
        if (Engine is null) return null;
        // The taxi may be placed or replaced after the screen starts; look again about once a second.
        _carSearchTimer -= Time.UnscaledDeltaTime;
        // Between searches callers get null. Unscaled time keeps the countdown going while the
        // game is paused.
        if (_carSearchTimer > 0f) return null;
        _carSearchTimer = 1f;
        FindCar();
        return VehicleController;
    }

    private void FindCar()
    {
        // Car and stats are replaced together, so a failed search clears both.
        VehicleController = FindWithTag("Player")?.GetComponent<VehicleController>();
        _stats = VehicleController?.GetComponent<PlayerStatController>();
        // The minimap's centre arrow turns with the taxi unless the scene chose another object.
        if (Minimap is not null && VehicleController is not null && (Minimap.Player is null || Minimap.Player.GameObject.IsDestroyed))
            Minimap.Player = VehicleController.Transform;
        // Logged once per screen, since the search repeats for as long as no taxi is there.
        if (VehicleController is null && !_warnedNoCar)
        {
            _warnedNoCar = true;
            Run.Log.Warning("Driving screen: no car tagged Player with a vehicle controller yet.");
        }
    }

    private PlayerStatController? Stats()
    {
        var car = Car();
        if (car is null) return null;
        // VehicleController is public and can be set from outside, so the cached stats are fetched
        // again when they sit on a different object than the current car.
        if (_stats is null || _stats.IsDestroyed || _stats.GameObject != car.GameObject) _stats = car.GetComponent<PlayerStatController>();
        return _stats;
    }

    /// <summary>
    /// Values from 0 to 999 come from the table; negative or larger ones are formatted on the spot.
    /// </summary>
    private static string NumberText(int n) => n >= 0 && n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString();

    /// <summary>
    /// Only the first child counts, so the fill image has to stay first under its bar.
    /// </summary>
    private static Image? FirstChildImage(GameObject? bar) =>
        bar is not null && bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
}
