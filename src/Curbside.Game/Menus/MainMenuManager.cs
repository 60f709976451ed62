using System.Collections;
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>
/// The main menu scene's one manager: switches between its screens, shows the profile, applies and saves the
/// settings, lists the challenge levels, spins the garage turntable, runs the garage (browsing, the tuning panel and
/// paying for a tuning) and loads the driving scene behind a loading screen whose bar follows the real build.
/// </summary>
public sealed class MainMenuManager : Component
{
    /// <summary>Screens addressed by index: 2 is the too-little-cash screen and 7 the garage.</summary>
    public const int NotEnoughCashScreen = 2, GarageScreen = 7;

    public const int CustomizationPrice = 500;
    public const float TurntableDegreesPerSecond = 2f;
    public const float LoadingDelaySeconds = 2f;
    public const float StatisticFullBar = 50f;

    // ---- screens and profile (authored)
    public List<GameObject> AllScreens = new();
    public int CurrentScreen;
    public int PreviousScreen;
    public Label? CashTextTopBar;
    public Label? XPText_Outer, LevelText_Outer;
    public Slider? LevelProgressSlider_Outer;
    public Label? CashText, XPText, PlaytimeText, JobsDoneText;
    public Label? CurrentLevelText_Title, CurrentLevelText, NextLevelText;
    public Slider? LevelProgressSlider;
    public GameObject? GraphicButtons, SoundButtons, ControlButtons;
    public List<Button> LevelButtons = new();
    public GameObject? LoadingScreen;
    public GameObject? CarBase;
    public bool EnablePlayButtonOnCarSelection = true;
    public GameManager? CurrGM;

    /// <summary>The line under the top bar that says progress is not being saved, while that is so.</summary>
    public Label? NoticeText;

    /// <summary>The loading screen's line for what is being built, and for what went wrong.</summary>
    public Label? LoadingStatusText;

    /// <summary>Shown on the loading screen when the driving scene could not be built; hides it again.</summary>
    public Button? LoadingBackButton;

    public string WebsiteUrl = "https://example.com/curbside";

    // ---- garage (authored)
    public List<CarItem> AllCars = new();
    public int CurrentCar;
    public Label? CarName;
    public Slider? Speed, Power, Handling, FuelCapacity;
    public Label? SpeedText, PowerText, HandlingText, FuelCapacityText;
    public Button? NextButton;
    public Button? CustomizeButton;
    public GameObject? ButtonMenu;
    public GameObject? CustomizationMenu;
    public Slider? FrontWheelAngle, RearWheelAngle;
    public Slider? FrontSuspension, RearSuspension;
    public Button? CustomizationBuyButton;
    public bool HasBoughtCustomization = true;

    private readonly TextCache _texts = new();
    private string[] _levelCaptions = Array.Empty<string>();
    private int[] _levelNumbers = Array.Empty<int>();
    private bool _loading;

    /// <summary>The load under way behind the loading screen, or null.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override void Awake()
    {
        CurrGM = GameManager.instance;
        PrepareLevelButtons();
    }

    protected override void Update()
    {
        if (CurrGM?.PlayerStats is not { } stats) return;
        _texts.Set(CashTextTopBar, stats.Cash);
        SetBaseRotation();
        UpdateSettingsScreen(stats);
        UpdateLevelButtons(stats);
        UpdatePlayerProfileScreen(stats);
        UpdateCustomizationBuyButtons();
    }

    private SaveData? Stats => CurrGM?.PlayerStats;

    private void Save() => CurrGM?.SaveGame();

    // ---------------------------------------------------------------- screens

    public void OpenScreen(int ID)
    {
        if (ID == CurrentScreen) return;
        SetCarStats();
        PreviousScreen = CurrentScreen;
        CurrentScreen = ID;
        ShowOnly(ID);
    }

    public void BackToPreviousScreen()
    {
        CurrentScreen = PreviousScreen;
        ShowOnly(CurrentScreen);
    }

    private void ShowOnly(int id)
    {
        foreach (var s in AllScreens) s.SetActive(false);
        if (id >= 0 && id < AllScreens.Count) AllScreens[id].SetActive(true);
        else Run.Log.Warning($"Main menu has no screen {id}.");
    }

    // ---------------------------------------------------------------- settings

    /// <summary>Stores the graphics quality and applies it at once (the game manager sets the render size and saves).</summary>
    public void SetGraphicsQuality(int Q)
    {
        if (CurrGM?.PlayerStats is null) return;
        CurrGM.SetGraphicsQuality(Q);
    }

    public void SetSoundSettings(int S)
    {
        if (Stats is not { } stats) return;
        stats.OverallSound = S;
        Run.GetSystem<AudioSystem>().MasterVolume = S;
        Save();
    }

    public void SetControlSettings(bool IsSteering)
    {
        if (Stats is not { } stats) return;
        stats.IsSteeringControls = IsSteering;
        Save();
    }

    /// <summary>The selected option of each setting is the one that cannot be pressed.</summary>
    private void UpdateSettingsScreen(SaveData stats)
    {
        SetOptions(GraphicButtons, stats.GraphicsSettings);
        SetOptions(SoundButtons, (int)stats.OverallSound);
        SetOptions(ControlButtons, stats.IsSteeringControls ? 1 : 0);
    }

    private static void SetOptions(GameObject? group, int selected)
    {
        if (group is null) return;
        var t = group.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<Button>() is not { } b) continue;
            b.Interactable = i != selected;
            // The chosen option reads dark on its highlight, the others light on theirs.
            if (b.Transform.ChildCount > 0 && b.Transform.GetChild(0).GameObject.GetComponent<Label>() is { } caption)
                caption.Color = b.Interactable ? UITheme.Text : UITheme.TextDark;
        }
    }

    // ---------------------------------------------------------------- modes and levels

    public void OpenFreeMode()
    {
        if (CurrGM is not null) CurrGM.CurrMode = GameMode.GM_Freemode;
        EnablePlayButtonOnCarSelection = true;
        OpenScreen(GarageScreen);
    }

    public void OpenChallengeMode(int Level)
    {
        if (CurrGM is not null) CurrGM.CurrMode = GameMode.GM_ChallengeMode;
        if (Stats is { } stats) stats.SelectedChallenge = Level;
        EnablePlayButtonOnCarSelection = true;
        OpenScreen(GarageScreen);
    }

    public void OpenGarage()
    {
        EnablePlayButtonOnCarSelection = false;
        OpenScreen(GarageScreen);
    }

    private void PrepareLevelButtons()
    {
        _levelNumbers = new int[LevelButtons.Count];
        _levelCaptions = new string[LevelButtons.Count];
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var b = LevelButtons[i];
            _levelNumbers[i] = int.TryParse(b.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;
            _levelCaptions[i] = "Level " + b.Name;
            if (_levelNumbers[i] == int.MaxValue) Run.Log.Warning($"Level button '{b.Name}' is not named by a level number; it stays locked.");
        }
    }

    /// <summary>
    /// Levels up to the highest open one read "Level N" and can be pressed; the others read "Locked". A stored highest
    /// level out of range is shown as the nearest valid one (level 1 is always open); the profile keeps its value.
    /// </summary>
    private void UpdateLevelButtons(SaveData stats)
    {
        int total = CurrGM?.TotalLevels ?? LevelButtons.Count;
        int open = Math.Clamp(stats.CurrentChallenge, 1, Math.Max(1, total));
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var b = LevelButtons[i];
            bool locked = _levelNumbers[i] > open;
            b.Interactable = !locked;
            if (b.Transform.ChildCount > 0 && b.Transform.GetChild(0).GameObject.GetComponent<Label>() is { } caption)
                caption.Text = locked ? "Locked" : _levelCaptions[i];
        }
    }

    /// <summary>The level a button stands for (its name), for wiring its press.</summary>
    public static int LevelOf(Button button) =>
        int.TryParse(button.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    // ---------------------------------------------------------------- profile

    private void UpdatePlayerProfileScreen(SaveData stats)
    {
        int level = GameManager.CalculateLevel(stats.CurrentXP);
        _texts.Set(CashText, stats.Cash);
        _texts.Set(XPText, stats.CurrentXP);
        _texts.Set(XPText_Outer, stats.CurrentXP, " XP");
        _texts.SetTime(PlaytimeText, stats.PlayTime);
        _texts.Set(JobsDoneText, stats.JobsDone);
        _texts.Set(CurrentLevelText, level, prefix: "LEVEL ");
        _texts.Set(CurrentLevelText_Title, level, prefix: "LEVEL ");
        _texts.Set(LevelText_Outer, level, prefix: "LEVEL ");
        _texts.Set(NextLevelText, level + 1, prefix: "LEVEL ");
        float progress = GameManager.CalculateLevelProgress(stats.CurrentXP);
        LevelProgressSlider?.SetValueWithoutNotify(progress);
        LevelProgressSlider_Outer?.SetValueWithoutNotify(progress);
    }

    /// <summary>
    /// Play time as hours of the day, minutes and seconds ("hh\:mm\:ss"; whole days are not shown). A stored value
    /// that is not a usable number of seconds shows as 00:00:00.
    /// </summary>
    public static string FormatPlayTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f || seconds >= TimeSpan.MaxValue.TotalSeconds) seconds = 0f;
        return TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- turntable

    private void SetBaseRotation()
    {
        if (CarBase is null) return;
        var t = CarBase.Transform;
        t.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, TurntableDegreesPerSecond * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    // ---------------------------------------------------------------- leaving

    public void ExitGame()
    {
        Save();
        Run.App.Quit();
    }

    /// <summary>Opens a web address in the browser (only http and https are opened).</summary>
    public void OpenLink(string URL) => Run.App.OpenUrl(URL);

    /// <summary>Records the car on display, shows the loading screen, saves, and builds the driving scene behind it.</summary>
    public void LoadLevel()
    {
        if (_loading) return;
        if (Stats is { } stats) stats.SelectedCar = CurrentCar;
        SetLoading(0f, "Getting the taxi ready...");
        LoadingBackButton?.GameObject.SetActive(false);
        LoadingScreen?.SetActive(true);
        _loading = true;
        StartCoroutine(LoadAsyncScene(SceneNames.Gameplay));
        Save();
    }

    public IEnumerator LoadAsyncScene(string SceneName)
    {
        yield return new WaitForSeconds(LoadingDelaySeconds);
        var op = Run.Scenes.LoadSceneAsync(SceneName);
        Loading = op;
        while (!op.IsDone)
        {
            SetLoading(Math.Clamp(op.Progress / SceneLoadOperation.ReadyProgress, 0f, 1f), StepCaption(op.LastStep));
            yield return null;
        }
        if (op.Failed) ShowLoadFailure(op);
    }

    private static string StepCaption(string? step) => step switch
    {
        null => "Getting the taxi ready...",
        "city layout" => "Laying out the streets...",
        "navigation" => "Mapping the roads...",
        "city" => "Putting up the buildings...",
        "traffic" => "Sending out the traffic...",
        "people" => "Filling the pavements...",
        "job points" => "Finding fares...",
        _ => "Almost there...",
    };

    private void ShowLoadFailure(SceneLoadOperation op)
    {
        _loading = false;
        Loading = null;
        if (LoadingStatusText is not null)
        {
            LoadingStatusText.Text = "The city could not be built. Your profile is safe; go back to the menu and try again.";
            LoadingStatusText.Color = UITheme.Bad;
        }
        Run.Log.Error($"Loading {op.SceneName} failed: {op.Error}");
        LoadingBackButton?.GameObject.SetActive(true);
    }

    /// <summary>Hides the loading screen after a failed load: back to the menu as it was.</summary>
    public void CloseLoadingScreen()
    {
        if (_loading) return;
        LoadingScreen?.SetActive(false);
        if (LoadingStatusText is not null) LoadingStatusText.Color = UITheme.Muted;
    }

    /// <summary>The fill image on the loading screen's first child shows the fraction.</summary>
    private void SetLoading(float fraction, string caption)
    {
        if (LoadingScreen is { } screen && screen.Transform.ChildCount > 0 && screen.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } fill)
            fill.FillAmount = fraction;
        if (LoadingStatusText is not null && !ReferenceEquals(LoadingStatusText.Text, caption)) LoadingStatusText.Text = caption;
    }

    // ---------------------------------------------------------------- garage

    private CarItem? ShownCar => CurrentCar >= 0 && CurrentCar < AllCars.Count ? AllCars[CurrentCar] : null;

    /// <summary>Shows the car on display with its name and statistics; gives it a tuning record when it has none.</summary>
    public void SetCarStats()
    {
        if (AllCars.Count == 0) return;
        if (CurrentCar < 0 || CurrentCar >= AllCars.Count) CurrentCar = 0;
        for (int i = 0; i < AllCars.Count; i++) AllCars[i].GameObject.SetActive(i == CurrentCar);
        var car = AllCars[CurrentCar];
        if (CarName is not null) CarName.Text = car.Name;
        ShowStat(Speed, SpeedText, car.Speed);
        ShowStat(Power, PowerText, car.Power);
        ShowStat(Handling, HandlingText, car.Handling);
        ShowStat(FuelCapacity, FuelCapacityText, car.FuelCapacity);
        if (Stats is { } stats && !Helper.ContainsCar(stats.BoughtCars, new Car(car.ID)))
        {
            stats.BoughtCars.Add(new Car(car.ID));
            Save();
        }
        NextButton?.GameObject.SetActive(EnablePlayButtonOnCarSelection);
        if (CustomizeButton is not null) CustomizeButton.Interactable = true;
    }

    private static void ShowStat(Slider? bar, Label? text, float value)
    {
        bar?.SetValueWithoutNotify(value / StatisticFullBar);
        if (text is not null) text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void NextCar()
    {
        int n = AllCars.Count;
        if (n == 0) return;
        CurrentCar = CurrentCar >= n - 1 ? 0 : CurrentCar + 1;
        SetCarStats();
    }

    public void PreviousCar()
    {
        int n = AllCars.Count;
        if (n == 0) return;
        CurrentCar = CurrentCar <= 0 ? n - 1 : CurrentCar - 1;
        SetCarStats();
    }

    public void OpenCustomizationMenu(bool status)
    {
        if (status) SetSliderValues();
        else if (!HasBoughtCustomization) ResetValuesToLastBought();
        ButtonMenu?.SetActive(!status);
        CustomizationMenu?.SetActive(status);
    }

    /// <summary>The sliders take the live values of the car on display (without counting as a change).</summary>
    private void SetSliderValues()
    {
        if (ShownCar is not { } car) return;
        FrontWheelAngle?.SetValueWithoutNotify(car.FrontCamberAngle);
        RearWheelAngle?.SetValueWithoutNotify(car.RearCamberAngle);
        FrontSuspension?.SetValueWithoutNotify(car.FrontSuspensionDistance);
        RearSuspension?.SetValueWithoutNotify(car.RearSuspensionDistance);
    }

    /// <summary>The live values of the car on display go back to its stored record.</summary>
    private void ResetValuesToLastBought()
    {
        if (ShownCar is not { } car || Stats is not { } stats) return;
        if (Helper.ReturnCar(stats.BoughtCars, CurrentCar) is not { } saved) return;
        car.FrontCamberAngle = saved.FrontCamberAngle;
        car.RearCamberAngle = saved.RearCamberAngle;
        car.FrontSuspensionDistance = saved.FrontSuspensionDistance;
        car.RearSuspensionDistance = saved.RearSuspensionDistance;
    }

    public void SetFrontWheelAngle(Slider slider) => Tune(slider, (c, v) => c.FrontCamberAngle = v);
    public void SetRearWheelAngle(Slider slider) => Tune(slider, (c, v) => c.RearCamberAngle = v);
    public void SetFrontSuspensionDistance(Slider slider) => Tune(slider, (c, v) => c.FrontSuspensionDistance = v);
    public void SetRearSuspensionDistance(Slider slider) => Tune(slider, (c, v) => c.RearSuspensionDistance = v);

    private void Tune(Slider slider, Action<CarItem, float> set)
    {
        if (ShownCar is { } car) set(car, slider.Value);
        HasBoughtCustomization = false;
    }

    public void ResetValues()
    {
        if (ShownCar is { } car)
        {
            car.FrontSuspensionDistance = 0.2f;
            car.RearSuspensionDistance = 0.2f;
            car.FrontCamberAngle = 0f;
            car.RearCamberAngle = 0f;
            SetSliderValues();
        }
        HasBoughtCustomization = false;
    }

    /// <summary>Pays for the live tuning and stores it in every record of the car; too little cash opens screen 2.</summary>
    public void BuyCustomization()
    {
        if (Stats is not { } stats || ShownCar is not { } car) return;
        if (stats.Cash < CustomizationPrice)
        {
            OpenScreen(NotEnoughCashScreen);
            return;
        }
        var record = Helper.ReturnCar(stats.BoughtCars, CurrentCar);
        if (record is null)
        {
            // Every shown car has a record; should one be missing, the purchase makes it rather than being lost.
            record = new Car(CurrentCar);
            stats.BoughtCars.Add(record);
        }
        record.FrontCamberAngle = car.FrontCamberAngle;
        record.RearCamberAngle = car.RearCamberAngle;
        record.FrontSuspensionDistance = car.FrontSuspensionDistance;
        record.RearSuspensionDistance = car.RearSuspensionDistance;
        HasBoughtCustomization = true;
        Helper.SaveCar(ref stats.BoughtCars, record);
        stats.Cash -= CustomizationPrice;
        Save();
    }

    private void UpdateCustomizationBuyButtons()
    {
        if (CustomizationBuyButton is not null) CustomizationBuyButton.Interactable = !HasBoughtCustomization;
    }

    /// <summary>Writes numbers into texts only when they change, so the per-frame refresh makes no garbage.</summary>
    private sealed class TextCache
    {
        private readonly Dictionary<Label, (long Value, string? Suffix)> _shown = new();

        public void Set(Label? label, long value, string? suffix = null, string? prefix = null)
        {
            if (label is null) return;
            if (_shown.TryGetValue(label, out var last) && last.Value == value && ReferenceEquals(last.Suffix, suffix)) return;
            _shown[label] = (value, suffix);
            label.Text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }

        public void SetTime(Label? label, float seconds)
        {
            if (label is null) return;
            long whole = float.IsFinite(seconds) ? (long)MathF.Floor(MathF.Max(0f, MathF.Min(seconds, 1e15f))) : -1;
            if (_shown.TryGetValue(label, out var last) && last.Value == whole) return;
            _shown[label] = (whole, null);
            label.Text = FormatPlayTime(seconds);
        }
    }
}
