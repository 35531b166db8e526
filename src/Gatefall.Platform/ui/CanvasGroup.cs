namespace Gatefall.Platform.UI;

/// <summary>Fades and disables a whole subtree: alpha multiplies every graphic below; with
/// <see cref="interactable"/> off its controls show disabled and ignore the pointer; with
/// <see cref="blocksRaycasts"/> off the raycast looks through it.</summary>
/// <remarks>Main thread only. Changes show at the next draw and count from the next pointer event; the group may be animated (its alpha is a fade target).</remarks>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    float IAlphaTarget.Alpha { get => alpha; set => alpha = value; }

    [ContentField] private float _alpha = 1f;
    [ContentField] private bool _interactable = true;
    [ContentField] private bool _blocksRaycasts = true;

    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool interactable { get => _interactable; set => _interactable = value; }
    public bool blocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
}
