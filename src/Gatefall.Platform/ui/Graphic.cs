namespace Gatefall.Platform.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether it takes part in raycasts, and a cross-fade
/// colour that buttons and toggles animate on top of <see cref="color"/> (the drawn colour is the product).
/// </summary>
/// <remarks>
/// Main thread only. A fade is evaluated from the runtime's clock when read, so it needs no ticking and
/// behaves the same headless; a fade that ignores the time scale runs on real time.
/// </remarks>
public abstract class Graphic : Behaviour, IColorTarget
{
    Color IColorTarget.Color { get => _color; set => _color = value; }

    [ContentField] private Color _color = Color.White;
    [ContentField] private bool _raycastTarget = true;

    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private double _fadeStart;
    private float _fadeDuration;
    private bool _fadeRealTime;

    public Color color { get => _color; set => _color = value; }

    /// <summary>Whether the raycast of the event system sees this graphic.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform? rectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The cross-fade colour now (white when no fade was ever asked for).</summary>
    public Color canvasRendererColor
    {
        get
        {
            if (_fadeDuration <= 0f) return _fadeTo;
            double t = (Now(_fadeRealTime) - _fadeStart) / _fadeDuration;
            return t >= 1 ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, (float)t);
        }
    }

    /// <summary>Fades the cross-fade colour to <paramref name="target"/> over <paramref name="duration"/> seconds
    /// (0: at once). Without <paramref name="useAlpha"/> the current alpha is kept.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var now = canvasRendererColor;
        if (!useAlpha) target = target with { A = now.A };
        StartFade(now, target, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the alpha of the cross-fade colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var now = canvasRendererColor;
        StartFade(now, now with { A = alpha }, duration, ignoreTimeScale);
    }

    private void StartFade(Color from, Color to, float duration, bool realTime)
    {
        _fadeFrom = from;
        _fadeTo = to;
        _fadeDuration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _fadeRealTime = realTime;
        _fadeStart = Now(realTime);
    }

    private double Now(bool realTime)
    {
        var rt = GameObject.Runtime;
        if (rt is null) return 0;
        return realTime ? rt.Time.RealTime : rt.Time.ScaledTime;
    }

    /// <summary>The colour to draw with: <see cref="color"/> times the cross-fade colour.</summary>
    public Color drawColor => _color * canvasRendererColor;

    /// <summary>True when this graphic would be drawn (active, enabled).</summary>
    public bool isDrawn => IsActiveAndEnabled;
}
