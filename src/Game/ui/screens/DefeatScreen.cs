using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;

namespace MosaicCrew.UI;

/// <summary>The level is lost: one button plays it again.</summary>
public sealed class DefeatScreen : ScreenBase
{
    public Button? tryAgainButton;

    public override ScreenType GetScreenType() => ScreenType.Defeat;

    protected override void SetupScreen() => tryAgainButton?.onClick.AddListener(TryAgain);

    public void TryAgain() => ScenesManager.instance?.ResetScene();
}
