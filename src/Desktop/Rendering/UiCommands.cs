using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

internal static class UiCommands
{
    /// <summary>Whether two commands paint the same pixels: every field the painter reads is equal.</summary>
    public static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.kind == b.kind && a.rect.Equals(b.rect) && a.color == b.color && a.cornerRadius == b.cornerRadius
        && a.shadowColor == b.shadowColor && a.shadowOffset == b.shadowOffset && a.shadowSoftness == b.shadowSoftness
        && string.Equals(a.sprite, b.sprite, StringComparison.Ordinal) && a.preserveAspect == b.preserveAspect
        && a.text.Span.SequenceEqual(b.text.Span) && a.fontSize == b.fontSize && a.alignment == b.alignment;
}
