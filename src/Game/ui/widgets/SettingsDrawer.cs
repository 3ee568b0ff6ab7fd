using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>The settings button's drawer: the toggles and, below them, the tester aids. Closed by default.</summary>
public sealed class SettingsDrawer : Behaviour
{
    public Button? openButton;
    public Button? closeButton;
    public SceneObject? drawer;

    /// <summary>The drawer's pages and the tabs that show them, one each; the first page shows first.</summary>
    public Button[] tabs = [];
    public Image[] tabFaces = [];
    public TextLabel[] tabLabels = [];
    public SceneObject[] pages = [];
    public Color tabSelected = Color.black, tabIdle = Color.white, tabTextSelected = Color.white, tabTextIdle = Color.black;
    [RuntimeState] int page;

    public int Page => page;

    protected override void Started()
    {
        openButton?.onClick.AddListener(Toggle);
        closeButton?.onClick.AddListener(Close);
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            tabs[i].onClick.AddListener(() => ShowPage(index));
        }
        ShowPage(0);
        drawer?.SetActive(false);
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabFaces.Length; i++) tabFaces[i].color = i == page ? tabSelected : tabIdle;
        for (int i = 0; i < tabLabels.Length; i++) tabLabels[i].color = i == page ? tabTextSelected : tabTextIdle;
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
