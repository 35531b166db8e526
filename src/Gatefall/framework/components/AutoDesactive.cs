using System.Collections;
using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// Removes its object on one of three rules: <see cref="Delay"/> seconds after <see cref="Init"/>
/// (real time when <see cref="IgnoreTimeScale"/> is set, scaled time otherwise), at an animation event
/// when <see cref="DismissByAnimEvent"/> is set, or when the object is disabled when
/// <see cref="DismissWhenInvisible"/> is set.
/// </summary>
/// <remarks>
/// Main thread only. Nothing counts down until <see cref="Init"/> is called; calling it again restarts the
/// countdown. Called while the object is inactive, the countdown starts when the object is next enabled.
/// Deactivating the object abandons a running countdown.
/// </remarks>
public sealed class AutoDesactive : Behaviour
{
    public float Delay = 1f;
    public bool IgnoreTimeScale;
    public bool DismissByAnimEvent;
    public bool DismissWhenInvisible;

    private Coroutine? _countdown;
    private bool _countdownPending;

    public void Init()
    {
        if (!IsActiveAndEnabled)
        {
            _countdownPending = true;
            return;
        }
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(CountdownCo());
    }

    /// <summary>Target of an animation event with an int argument.</summary>
    public void OnAnimationPlayFinished(int animId)
    {
        if (DismissByAnimEvent) GameObject.Destroy(GameObject);
    }

    /// <summary>Target of an animation event with a text argument.</summary>
    public void OnAnimationPlayFinished2(string animId)
    {
        if (DismissByAnimEvent) GameObject.Destroy(GameObject);
    }

    protected override void OnEnable()
    {
        if (!_countdownPending) return;
        _countdownPending = false;
        Init();
    }

    protected override void OnDisable()
    {
        if (DismissWhenInvisible) GameObject.Destroy(GameObject);
    }

    private IEnumerator CountdownCo()
    {
        if (IgnoreTimeScale) yield return new WaitForSecondsRealtime(Delay);
        else yield return new WaitForSeconds(Delay);
        GameObject.Destroy(GameObject);
    }
}
