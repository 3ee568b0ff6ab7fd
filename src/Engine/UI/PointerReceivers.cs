namespace MosaicCrew.Engine.UI;

// Every enabled component on the element that implements one of these gets the event, in component order.

/// <summary>A pointer went down on the element.</summary>
public interface IPressReceiver
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>The pointer that went down on the element was lifted (wherever it is now).</summary>
public interface IReleaseReceiver
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>The pointer went down and came up on the same element.</summary>
public interface ITapReceiver
{
    void OnPointerClick(PointerEvent pointer);
}
