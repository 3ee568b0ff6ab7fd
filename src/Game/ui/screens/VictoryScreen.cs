using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;

namespace MosaicCrew.UI;

/// <summary>The level is won: one button moves on to the next level.</summary>
public sealed class VictoryScreen : ScreenBase
{
    public Button? nextStageButton;

    public override ScreenType GetScreenType() => ScreenType.Victory;

    protected override void SetupScreen() => nextStageButton?.onClick.AddListener(NextStage);

    public void NextStage() => ScenesManager.instance?.NextScene();
}
