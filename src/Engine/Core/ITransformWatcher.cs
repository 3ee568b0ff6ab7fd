namespace MosaicCrew.Engine.Core;

/// <summary>Told when its transform (or a parent of it) changes, so a system can look at only the moved ones.</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
