using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Asks the processor to start loading an object a few steps ahead of a loop over scattered objects. In the
/// window the frame's drawing has pushed everything out of the caches, and waiting for each renderer in turn
/// was most of the gathering. Only a hint: an object moved by the collector meanwhile costs nothing.
/// </summary>
internal static unsafe class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? o, int lines = 1)
    {
        if (o == null || !Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }
}
