using System.Runtime.CompilerServices;

namespace LuaBinding.Vm;

/// <summary>
/// Host types by the address of their class table: an open-addressed table (linear probing, at most half full)
/// read on every type argument, cheaper than a dictionary's comparer and bucket chain. Addresses are never zero.
/// </summary>
internal sealed class TypesByAddress
{
    private nint[] _addresses = new nint[64];
    private Type?[] _types = new Type?[64];
    private int _shift = 64 - 6;
    private int _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Type? Find(nint address)
    {
        var addresses = _addresses;
        int mask = addresses.Length - 1;
        for (int i = Slot(address, _shift); ; i = (i + 1) & mask)
        {
            nint a = addresses[i];
            if (a == address) return _types[i];
            if (a == 0) return null;
        }
    }

    /// <summary>Sets the type of <paramref name="address"/>, replacing one set before; true when the address is new.</summary>
    public bool Set(nint address, Type type)
    {
        if (address == 0) throw new ArgumentOutOfRangeException(nameof(address));
        if (TryReplace(address, type)) return false;
        if ((_count + 1) * 2 > _addresses.Length) Grow();
        Insert(_addresses, _types, _shift, address, type);
        _count++;
        return true;
    }

    private bool TryReplace(nint address, Type type)
    {
        int mask = _addresses.Length - 1;
        for (int i = Slot(address, _shift); _addresses[i] != 0; i = (i + 1) & mask)
        {
            if (_addresses[i] != address) continue;
            _types[i] = type;
            return true;
        }
        return false;
    }

    private void Grow()
    {
        var addresses = new nint[_addresses.Length * 2];
        var types = new Type?[addresses.Length];
        int shift = _shift - 1;
        for (int i = 0; i < _addresses.Length; i++)
            if (_addresses[i] != 0) Insert(addresses, types, shift, _addresses[i], _types[i]!);
        _types = types;
        _addresses = addresses;
        _shift = shift;
    }

    private static void Insert(nint[] addresses, Type?[] types, int shift, nint address, Type type)
    {
        int mask = addresses.Length - 1;
        int i = Slot(address, shift);
        while (addresses[i] != 0) i = (i + 1) & mask;
        types[i] = type;
        addresses[i] = address;
    }

    // Fibonacci hashing: the top bits of the product, so the alignment zeros of an address do not matter.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(nint address, int shift) => (int)(((ulong)address * 0x9E3779B97F4A7C15UL) >> shift);
}
