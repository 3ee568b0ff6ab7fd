namespace MosaicCrew.Foundation;

/// <summary>Draws a separating line above the field in a field inspector; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class HorizontalLineAttribute : Attribute
{
    public readonly int thickness;
    public readonly float padding;

    public HorizontalLineAttribute(int thickness = 4, float padding = 20f)
    {
        this.thickness = thickness;
        this.padding = padding;
    }
}

/// <summary>Shows the field as read-only in a field inspector; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MyReadOnlyAttribute : Attribute
{
}
