using MosaicCrew.Engine.Core;

namespace MosaicCrew.UI;

/// <summary>Fast-forward for testers: the whole game at five times speed.</summary>
public sealed class UIComponentButtonSpeed : UIComponentButtonToggle
{
    public const float FAST_TIME_SCALE = 5f;

    public bool speedUp;

    // The time scale outlives the level's button: a new button picks the running speed up instead of
    // claiming normal speed while the game still runs fast.
    protected override bool CurrentState() => speedUp = GameTime.timeScale > 1f;

    public override void OnClick()
    {
        speedUp = !speedUp;
        GameTime.timeScale = speedUp ? FAST_TIME_SCALE : 1f;
        Toggle(speedUp);
    }
}
