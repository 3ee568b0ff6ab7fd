using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>An on/off button: its icon shows the state, a click flips it.</summary>
public abstract class UIComponentButtonToggle : UIButton
{
    public Image? icon;
    public string? onSprite;
    public string? offSprite;

    /// <summary>The icon's tint and the state caption, so the state reads even without artwork.</summary>
    public Color onColor = Color.white;
    public Color offColor = Color.white;
    public TextLabel? stateText;

    protected override void Started() => button?.onClick.AddListener(OnClick);

    protected override void Activated() => Refresh();

    /// <summary>Shows the state in force (after something else than this button changed it).</summary>
    public void Refresh() => Toggle(CurrentState());

    protected abstract bool CurrentState();

    public abstract void OnClick();

    public void Toggle(bool isOn)
    {
        if (icon != null)
        {
            icon.sprite = isOn ? onSprite : offSprite;
            icon.color = isOn ? onColor : offColor;
        }
        if (stateText != null) stateText.text = isOn ? "ON" : "OFF";
    }
}
