using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.UI;

namespace Curbside.Game.Services;

/// <summary>
/// The full-screen card the local advert networks play their adverts on. While an advert is on the
/// <see cref="AdvertScreen"/> the card covers the game, stops the game's clock and mutes the sound, and every
/// other canvas is made non-interactive so no key reaches the panels behind it. It counts down in real time;
/// before the reward is earned the player may skip (no reward), after it a close button appears. When the advert
/// closes, the clock, the sound and the panels are given back as they were.
/// </summary>
public sealed class AdvertCard : Component
{
    public GameObject? Screen;
    public Label? Countdown;
    public Label? NetworkCaption;
    public Image? ProgressFill;
    public Button? SkipButton;
    public Button? CloseButton;

    /// <summary>A short notice over the game (no advert available, no reward), shown for a few real seconds.</summary>
    public GameObject? Notice;
    public Label? NoticeText;

    public const float NoticeSeconds = 3f;
    public const string NoAdvertText = "NO ADVERT AVAILABLE RIGHT NOW  \u00B7  TRY AGAIN IN A MOMENT";
    public const string NoRewardText = "ADVERT CLOSED BEFORE THE END  \u00B7  NO REWARD";

    private static readonly string[] CountdownTexts = Enumerable.Range(0, 100).Select(i => $"REWARD IN {i}").ToArray();
    private const string EarnedText = "REWARD EARNED";

    private readonly List<(CanvasGroup Group, bool WasInteractable)> _locked = new();
    private AdvertScreen? _slot;
    private ShownAdvert? _ad;
    private float _timeScaleBefore = 1f;
    private float _volumeBefore = 1f;
    private int _secondsShown = -1;
    private bool _earnedShown;
    private float _noticeLeft;

    /// <summary>Whether an advert is on the card now.</summary>
    public bool IsShowing => _ad is not null;

    /// <summary>The advert on the card, or null.</summary>
    public ShownAdvert? Advert => _ad;

    protected override void Awake()
    {
        SkipButton?.OnClick.AddListener(CloseAdvert);
        CloseButton?.OnClick.AddListener(CloseAdvert);
        Screen?.SetActive(false);
        Notice?.SetActive(false);
    }

    protected override void Update()
    {
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f) Notice?.SetActive(false);
        }
        _slot ??= Run.FindSystem<AdvertScreen>();
        var current = _slot?.Current;
        if (current != _ad)
        {
            if (_ad is not null) Hide();
            if (current is not null) Show(current);
        }
        if (_ad is null) return;
        LockOtherCanvases();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_ad is not null) Hide();
    }

    /// <summary>Tells the player what happened to an advert they asked for; the game goes on meanwhile.</summary>
    public void ShowNotice(string text)
    {
        if (NoticeText is not null) NoticeText.Text = text;
        Notice?.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    /// <summary>Whether a notice is up.</summary>
    public bool IsNoticeShowing => _noticeLeft > 0f;

    /// <summary>The player's close: with the reward once earned, a skip before.</summary>
    public void CloseAdvert() => _ad?.Close();

    private void Show(ShownAdvert ad)
    {
        _ad = ad;
        _secondsShown = -1;
        _earnedShown = false;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        var audio = Run.GetSystem<AudioSystem>();
        _volumeBefore = audio.MasterVolume;
        audio.MasterVolume = 0f;
        if (NetworkCaption is not null) NetworkCaption.Text = $"TEST ADVERT  \u00B7  {ad.Network.ToUpperInvariant()} NETWORK  \u00B7  SOUND OFF";
        Screen?.SetActive(true);
        LockOtherCanvases();
        Refresh();
    }

    private void Hide()
    {
        if (_ad is { Earned: false }) ShowNotice(NoRewardText);
        _ad = null;
        Screen?.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        Run.GetSystem<AudioSystem>().MasterVolume = _volumeBefore;
        foreach (var (group, was) in _locked)
            if (!group.IsDestroyed) group.Interactable = was;
        _locked.Clear();
    }

    private void Refresh()
    {
        var ad = _ad!;
        if (ProgressFill is not null) ProgressFill.FillAmount = ad.Progress;
        if (ad.Earned != _earnedShown || _secondsShown < 0)
        {
            _earnedShown = ad.Earned;
            SkipButton?.GameObject.SetActive(!ad.Earned);
            CloseButton?.GameObject.SetActive(ad.Earned);
        }
        int seconds = ad.Earned ? -2 : (int)MathF.Ceiling(ad.SecondsLeft);
        if (seconds == _secondsShown || Countdown is null) return;
        _secondsShown = seconds;
        Countdown.Text = ad.Earned ? EarnedText : seconds < CountdownTexts.Length ? CountdownTexts[seconds] : $"REWARD IN {seconds}";
    }

    /// <summary>Makes every other canvas non-interactive (again each frame, for canvases that appear meanwhile).</summary>
    private void LockOtherCanvases()
    {
        var own = GetComponent<Canvas>();
        var canvases = Run.GetSystem<UISystem>().Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas == own || !canvas.IsActiveAndEnabled) continue;
            var group = canvas.GetComponent<CanvasGroup>() ?? canvas.GameObject.AddComponent<CanvasGroup>();
            if (!group.Interactable) continue;
            _locked.Add((group, true));
            group.Interactable = false;
        }
    }
}
