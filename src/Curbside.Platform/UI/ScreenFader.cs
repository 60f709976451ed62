using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// A full-screen fade image helper: fades its image's alpha over real time and lets clicks through
/// while it is nearly transparent, so an idle fader never takes the pointer from the controls.
/// Code may also set the image's colour directly each frame; the pass-through rule still applies.
/// </summary>
public sealed class ScreenFader : Component
{
    private float _from, _to, _elapsed, _duration;
    private bool _fading;

    public Image? Image { get; set; }

    /// <summary>The image catches the pointer only above this alpha.</summary>
    public float BlockAboveAlpha { get; set; } = 0.05f;

    public bool IsFading => _fading;

    /// <summary>Fades from the current alpha to <paramref name="alpha"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeTo(float alpha, float seconds)
    {
        if (Image is null) return;
        _from = Image.Color.A;
        _to = Math.Clamp(alpha, 0f, 1f);
        _elapsed = 0f;
        _duration = Math.Max(0f, seconds);
        _fading = true;
        if (_duration == 0f) Finish();
    }

    public void SetColor(Color color)
    {
        if (Image is null) return;
        Image.Color = color;
        Refresh();
    }

    protected internal override void Awake()
    {
        Image ??= GetComponent<Image>();
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (_fading && Image is not null)
        {
            _elapsed += Time.UnscaledDeltaTime;
            if (_elapsed >= _duration) Finish();
            else Image.SetAlpha(_from + (_to - _from) * (_elapsed / _duration));
        }
        Refresh();
    }

    private void Finish()
    {
        _fading = false;
        Image?.SetAlpha(_to);
        Refresh();
    }

    private void Refresh()
    {
        if (Image is not null) Image.RaycastTarget = Image.Color.A > BlockAboveAlpha;
    }
}
