namespace LuaBinding.Vm;

/// <summary>The bytes inside every host-object userdata: the handle and a tag that marks it as ours and of which VM.</summary>
internal struct UserdataPayload
{
    public int Id;
    public int Tag;

    public static int TagFor(int generation) => generation ^ 0x5EA1B00D;
}
