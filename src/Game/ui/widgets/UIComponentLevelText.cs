/*
 * Writes the stage number into the caption when OnGameStarted is called, using 1 while there is no
 * ScenesManager.
 */
using MosaicCrew.Engine.UI;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;

namespace MosaicCrew.UI;

/// <summary>The "Stage N" caption.</summary>
public sealed class UIComponentLevelText : Singleton<UIComponentLevelText>
{
    public TextLabel? levelText;

    public void OnGameStarted()
    {
        if (levelText != null) levelText.text = $"Stage {ScenesManager.instance?.GetLevelIndex() ?? 1}";
    }
}
