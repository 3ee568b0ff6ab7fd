using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>The settings button's drawer: the toggles and, below them, the tester aids. Closed by default.</summary>
public sealed class SettingsDrawer : Behaviour
{
    public Button? openButton;
    public Button? closeButton;
    public SceneObject? drawer;

    protected override void Started()
    {
        openButton?.onClick.AddListener(Toggle);
        closeButton?.onClick.AddListener(Close);
        drawer?.SetActive(false);
    }

    // Hidden with the top bar (a result screen): it opens closed next time.
    protected override void Deactivated() => Close();

    public bool IsOpen => drawer != null && drawer.ActiveSelf;

    public void Toggle() => drawer?.SetActive(!IsOpen);

    public void Close() => drawer?.SetActive(false);

    /// <summary>Every toggle shows the state in force, without closing and opening the drawer.</summary>
    public void RefreshToggles()
    {
        if (drawer == null) return;
        foreach (var toggle in drawer.GetComponentsInChildren<UIComponentButtonToggle>(true)) toggle.Refresh();
    }
}
