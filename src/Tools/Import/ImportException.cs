namespace MosaicCrew.Tools.Import;

/// <summary>A mistake in the import's input or options; the message is one line naming the file or option and the fix.</summary>
public sealed class ImportException : Exception
{
    public ImportException(string message) : base(message) { }
}
