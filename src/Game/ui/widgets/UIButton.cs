/*
 * Animates a button's scale on press and release and plays its sound on a click. Created finds the
 * Button and hooks up the click listeners, so subclasses can add their own in Started. Pointer
 * events and the click all end in ScaleUp, which restarts the pop each time.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>A button that squeezes while pressed, pops on release and plays the button sound on a click.</summary>
public class UIButton : Behaviour, IPressReceiver, IReleaseReceiver, ITapReceiver
{
    const float PRESS_TIME = 0.1f;
    static readonly Vector3 CALM_HOLD = new(0.95f);

    public bool applyAudioAwake = true;
    [RuntimeState] protected Button? button;
    public Vector3 buttonHold = new(0.75f);
    public Vector3 buttonUp = new(1.25f);

    protected override void Created()
    {
        button = GetComponent<Button>();
        if (button == null) return;
        if (applyAudioAwake) button.onClick.AddListener(PlayAudio);
        button.onClick.AddListener(OnPointerUp);
    }

    public Button? Control => button;

    bool Interactable => button != null && button.IsInteractable();

    public void OnPointerDown(PointerEvent eventData)
    {
        // A disabled button does not react, and one without a Button component never does.
        if (Interactable) Transform.ScaleTo(SettingsManager.Calm ? CALM_HOLD : buttonHold, PRESS_TIME).WithEase(Ease.InQuad);
    }

    public void OnPointerUp(PointerEvent eventData) => OnPointerUp();

    public void OnPointerClick(PointerEvent eventData) => OnPointerUp();

    public void OnPointerUp()
    {
        if (Interactable) ScaleUp();
    }

    void ScaleUp()
    {
        // The press tween must stop first, or it would keep pulling the scale towards the held
        // size while the pop runs.
        Transform.KillTweens();
        // Calm motion: no overshoot, the button eases back from its slight press.
        if (!SettingsManager.Calm) Transform.LocalScale = buttonUp;
        Transform.ScaleTo(Vector3.One, PRESS_TIME).WithEase(Ease.OutQuad);
    }

    public void PlayAudio() => AudioManager.instance?.Play(AudioKey.UI_Button);
}
