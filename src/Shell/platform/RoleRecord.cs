using LuaBinding.Exposure;

namespace Shell.Platform;

/// <summary>The role facts of a role report, made and filled by the scripts and read by the channel adapters.</summary>
[LuaClass("RoleRecord")]
public sealed class RoleRecord
{
#pragma warning disable CA1051, IDE1006 // the scripts' field names
    public string? serverName = "";
    public string? serverID = "";
    public string? gameRoleName = "";
    public string? gameRoleID = "";
    public string? gameRoleBalance = "";
    public string? vipLevel = "";
    public string? gameRoleLevel = "";
    public string? partyName = "";
    public string? roleCreateTime = "";
    public string? gameRoleGender = "";
    public string? gameRolePower = "";
    public string? partyId = "";
    public string? professionId;
    public string? profession;
    public string? partyRoleId;
    public string? partyRoleName;
    public string? friendlist;
#pragma warning restore CA1051, IDE1006
}
