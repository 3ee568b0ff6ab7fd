namespace MosaicCrew.Pooling;

/// <summary>A pooled member that tidies itself when handed back.</summary>
public interface IResettable
{
    void OnReset();
}
