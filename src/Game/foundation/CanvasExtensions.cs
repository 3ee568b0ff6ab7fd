using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Foundation;

public static class CanvasExtensions
{
    /// <summary>
    /// Whether the first touch lies over the interface. Only touches count: with none the answer is false,
    /// wherever the mouse is (a desktop host presents its left button as a touch).
    /// </summary>
    public static bool IsOverUI()
    {
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0) return false;
        return EventSystem.Current.IsPointerOverUI(input.GetTouch(0).fingerId);
    }
}
