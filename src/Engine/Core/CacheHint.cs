using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Inkguard.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object or array before it is used, for loops over a
/// large crowd whose data is far from cache by the time each member comes round again. Only a
/// hint: nothing is read or changed, and an address the collector has since moved is harmless.
/// </summary>
internal static class CacheHint
{
    private const int Line = 64;

    /// <summary>The first <paramref name="bytes"/> bytes of an object's fields.</summary>
    public static unsafe void Object(object? o, int bytes = Line)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawData>(o).Data);
        for (int b = 0; b < bytes; b += Line) Sse.Prefetch0(p + b);
    }

    /// <summary>An array's length and elements.</summary>
    public static unsafe void Array<T>(T[]? a)
    {
        if (!Sse.IsSupported || a is null) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<T, byte>(ref MemoryMarshal.GetArrayDataReference(a)));
        int bytes = a.Length * Unsafe.SizeOf<T>();
        Sse.Prefetch0(p - sizeof(nint));
        for (int b = Line - sizeof(nint); b < bytes; b += Line) Sse.Prefetch0(p + b);
    }

    private sealed class RawData
    {
#pragma warning disable CS0649   // only its address is used
        public byte Data;
#pragma warning restore CS0649
    }
}
