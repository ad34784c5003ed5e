namespace LuaBinding.Conversion;

/// <summary>
/// Managed copies of short Lua strings that scripts pass again and again (archive and asset names, keys), so a
/// repeated argument costs a compare instead of a decode and an allocation. Keyed by the Lua string's address,
/// checked against its bytes (an address can be reused by another string once Lua frees the first).
/// Entries are replaced whole, so readers on any thread see a consistent one.
/// </summary>
internal static unsafe class StringCache
{
    private const int Slots = 1024;
    private const int MaxLength = 64;

    private sealed class Entry(nint address, byte[] bytes, string text)
    {
        public readonly nint Address = address;
        public readonly byte[] Bytes = bytes;
        public readonly string Text = text;
    }

    private static readonly Entry?[] s_entries = new Entry?[Slots];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static string Get(ReadOnlySpan<byte> utf8)
    {
        if ((uint)(utf8.Length - 1) >= MaxLength) return Decode(utf8);
        nint address;
        fixed (byte* p = utf8) address = (nint)p;
        // Lua strings are 8-byte aligned: drop the low bits, fold in some high ones.
        int slot = (int)((((nuint)address >> 3) ^ ((nuint)address >> 13)) & (Slots - 1));
        var e = s_entries[slot];
        if (e is not null && e.Address == address && utf8.SequenceEqual(e.Bytes)) return e.Text;
        return Add(utf8, address, slot);
    }

    // The empty, long and miss paths stay out of callers that inline the hit.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Decode(ReadOnlySpan<byte> utf8) => System.Text.Encoding.UTF8.GetString(utf8);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Add(ReadOnlySpan<byte> utf8, nint address, int slot)
    {
        string text = System.Text.Encoding.UTF8.GetString(utf8);
        s_entries[slot] = new Entry(address, utf8.ToArray(), text);
        return text;
    }
}
