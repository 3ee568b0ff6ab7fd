using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;

namespace MosaicCrew.UI;

/// <summary>The level is won: one button moves on to the next level.</summary>
public sealed class VictoryScreen : ScreenBase
{
    public Button? nextStageButton;
    /// <summary>Names the stage just won: the top bar with its "Stage N" is hidden behind this screen.</summary>
    public TextLabel? stageText;

    public override ScreenType GetScreenType() => ScreenType.Victory;

    protected override void SetupScreen() => nextStageButton?.onClick.AddListener(NextStage);

    protected override void OnOpen()
    {
        if (stageText != null) stageText.text = $"Stage {ScenesManager.instance?.GetLevelIndex() ?? 1} is complete.";
    }

    public void NextStage() => ScenesManager.instance?.NextScene();
}
