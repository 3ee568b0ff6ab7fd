namespace MosaicCrew.Engine.Input;

/// <summary>
/// Acts on the frame's input right after it is sampled and the clock has advanced, before fixed steps and
/// hooks (the interface's pointer events), so every behaviour sees this frame's clicks already handled.
/// </summary>
public interface IInputHandler
{
    void HandleInput(InputState input);
}
