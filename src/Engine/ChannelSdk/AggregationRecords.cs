namespace Engine.ChannelSdk;

#pragma warning disable CA1051, IDE1006 // the SDK's field names

/// <summary>An order as the aggregation SDK takes it.</summary>
public sealed class AggregationOrder
{
    public string goodsID = "";
    public string goodsName = "";
    public string goodsDesc = "";
    public string quantifier = "";
    public string extrasParams = "";
    public int count;
    public double amount;
    public double price;
    public string callbackUrl = "";
    public string cpOrderID = "";
}

/// <summary>A role as the aggregation SDK takes it, field for field the shell's role record.</summary>
public sealed class AggregationRole
{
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
}

/// <summary>The account of a login or account switch.</summary>
public sealed record AggregationUser(string uid, string userName, string token);

/// <summary>Why an init or a login failed.</summary>
public sealed record AggregationError(string errMsg);

/// <summary>The outcome of a payment.</summary>
public sealed record AggregationPayResult(string orderId, string cpOrderId, string extraParam);

#pragma warning restore CA1051, IDE1006
