namespace MosaicCrew.Engine.Core;

/// <summary>
/// Marks a field that belongs to a running copy only: copying a template leaves it at the value the
/// constructor gives. Readonly fields and delegate fields are treated the same way without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
