/*
 * Each click stores the next size on offer, returning to the first after the last, and the caption
 * is redrawn from the settings on activation and after each click.
 */
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>Steps the interface text through the sizes on offer, showing the current one.</summary>
public sealed class UIComponentButtonTextSize : UIButton
{
    static readonly string[] captions = SettingsManager.TextSizes.Select(s => s + " %").ToArray();

    public TextLabel? stateText;

    protected override void Started() => button?.onClick.AddListener(Next);

    protected override void Activated() => Show();

    public void Next()
    {
        var settings = SettingsManager.instance;
        if (settings == null) return;
        int i = Array.IndexOf(SettingsManager.TextSizes, settings.TextSize);
        // A stored size that is not on offer gives index -1, so the step lands on the first entry.
        settings.TextSize = SettingsManager.TextSizes[(i + 1) % SettingsManager.TextSizes.Length];
        Show();
    }

    void Show()
    {
        if (stateText == null) return;
        int i = Array.IndexOf(SettingsManager.TextSizes, SettingsManager.instance?.TextSize ?? 100);
        // Index -1, for a size not on offer, shows the first caption.
        stateText.text = captions[Math.Max(0, i)];
    }
}
