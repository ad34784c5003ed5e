using System.Runtime.InteropServices;

namespace LuaBinding.Vm;

/// <summary>
/// The light userdata a host function returns first to say "raise the message that follows". Scripts cannot make
/// light userdata, so they cannot forge it.
/// </summary>
internal static unsafe class ErrorMarker
{
    public static readonly void* Pointer = NativeMemory.Alloc(1);
}
