using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// Asks the processor to start bringing an object's memory into its caches ahead of the code that reads
/// it. The wheel passes and the frame's stages walk thousands of objects (a city's traffic: four wheels and
/// their visible models, the driver and the engine sound of each car), each a few cache lines spread over
/// the heap: one after another, each object's first read waits for memory while the processor has little
/// else to do. Asking for the next ones while the current one is worked on lets those waits overlap. A hint only:
/// it reads nothing, changes nothing and cannot fault, so a stale address (the collector moved the object
/// meanwhile) only costs the hint; without the instruction it does nothing.
/// </summary>
internal static class CacheAhead
{
    /// <summary>Hints the first <paramref name="lines"/> (one to five) 64-byte lines of <paramref name="obj"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj, int lines)
    {
        if (!Sse.IsSupported || obj is null)
        {
            return;
        }

        // Written out rather than looped: the callers' counts are constants, so only their hints are left.
        var at = (byte*)Unsafe.As<object, nint>(ref obj);
        Sse.Prefetch0(at);
        if (lines > 1)
        {
            Sse.Prefetch0(at + 64);
        }

        if (lines > 2)
        {
            Sse.Prefetch0(at + 128);
        }

        if (lines > 3)
        {
            Sse.Prefetch0(at + 192);
        }

        if (lines > 4)
        {
            Sse.Prefetch0(at + 256);
        }
    }
}
