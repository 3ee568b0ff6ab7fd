using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>Runs its click listeners, in order, when tapped while interactable.</summary>
public class Button : Behaviour, IPressReceiver, IReleaseReceiver, ITapReceiver
{
    public bool interactable = true;

    /// <summary>Added at run time (listeners are code, not template data), so every copy starts with none.</summary>
    public readonly ClickListeners onClick = new();

    /// <summary>A pointer went down on it and has not been lifted yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Its own flag, enabled on an active object, and no canvas group above it forbidding use.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>What a tap does: the listeners run when the button can be used.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public void OnPointerDown(PointerEvent pointer) => IsPressed = true;

    public void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public void OnPointerClick(PointerEvent pointer) => Click();

    protected internal override void Deactivated() => IsPressed = false;
}
