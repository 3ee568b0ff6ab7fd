/*
 * Holds the game's title as a compile-time constant.
 */
namespace MosaicCrew;

public static class GameInfo
{
    public const string Title = "Mosaic Crew";
}
