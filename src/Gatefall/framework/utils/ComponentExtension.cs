using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Helpers for clip animation players and buttons.</summary>
/// <remarks>Main thread only. <see cref="Graphics"/> belongs to the current runtime.</remarks>
public static class ComponentExtension
{
    private sealed class State
    {
        public IGraphicLookup Graphics = ComponentGraphicLookup.Instance;
    }

    /// <summary>How <see cref="SetInteractableColor"/> finds images and labels; the interface toolkit installs its own.</summary>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static IGraphicLookup Graphics
    {
        get => Runtime.CurrentState<State>("The graphic lookup").Graphics;
        set => Runtime.CurrentState<State>("The graphic lookup").Graphics = value;
    }

    /// <summary>
    /// Shows the default clip's pose at fraction <paramref name="t"/> without running it: set the time,
    /// play, sample, stop. A player without a default clip is left alone.
    /// </summary>
    public static void MoveToNormalizedTime(this IClipAnimation anim, float t)
    {
        var clip = anim.DefaultClip;
        if (clip is null) return;
        anim.SetNormalizedTime(clip, t);
        anim.Play();
        anim.Sample();
        anim.Stop();
    }

    /// <summary>Restarts the default clip from its beginning, even if it was already playing. A player without a default clip is left alone.</summary>
    public static void PlayFromStart(this IClipAnimation anim)
    {
        var clip = anim.DefaultClip;
        if (clip is null) return;
        anim.Enabled = false;
        anim.Enabled = true;
        anim.Stop();
        anim.SetNormalizedTime(clip, 0f);
        anim.Play(clip);
    }

    /// <summary>
    /// Gives the button and every descendant the alpha of the button's own image: the image of each
    /// element, or its text label when it has no image. Elements with neither are skipped, and a
    /// button without an image changes nothing.
    /// </summary>
    public static void SetInteractableColor(this Component button)
    {
        var lookup = Graphics;
        var own = lookup.FindImage(button.GameObject);
        if (own is null) return;
        float alpha = own.color.A;
        foreach (var t in button.Transform.GetAllChildren())
        {
            var graphic = lookup.FindImage(t.GameObject) ?? lookup.FindText(t.GameObject);
            if (graphic is not null) CUtils.SetOpacity(graphic, alpha);
        }
    }
}
