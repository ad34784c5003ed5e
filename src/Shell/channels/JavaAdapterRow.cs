namespace Shell.Channels;

/// <summary>How an adapter finds its Java SDK object.</summary>
public enum JavaLookup
{
    /// <summary>A new object of the class (no-argument constructor).</summary>
    NewObject,

    /// <summary>The class's static "instance".</summary>
    Instance,

    /// <summary>A new object, then the static "instance" called on it.</summary>
    NewObjectThenInstance,
}

/// <summary>What <c>InitSDK</c> does after the receiver and the lookup.</summary>
public enum StartStep
{
    None,

    /// <summary>The Java method "initSDK" without values.</summary>
    JavaInitSDK,

    /// <summary>The Java method "initSDK" with one boolean false.</summary>
    JavaInitSDKWithFalse,

    /// <summary>The facade's login with no platform, so the channel's login starts at once.</summary>
    FacadeLogin,

    /// <summary>The Java method "login" with the built-in config's platform.</summary>
    JavaLoginWithPlatform,
}

/// <summary>What <c>Login</c> calls.</summary>
public enum LoginStyle
{
    None,

    /// <summary>"login" without values.</summary>
    Java,

    /// <summary>"login" with the built-in config's platform.</summary>
    JavaWithPlatform,
}

/// <summary>What <c>ExitSDK</c> does.</summary>
public enum ExitStyle
{
    None,

    /// <summary>The adapter's own confirmation box.</summary>
    OwnConfirmation,

    /// <summary>The Java method "exitSDK"; the channel answers through its receiver.</summary>
    JavaExitSDK,

    /// <summary>The Java method "exit".</summary>
    JavaExit,

    /// <summary>"exitSDK" when the handle exists, else the own confirmation.</summary>
    Hybrid,
}

/// <summary>One row of the channel adapter table: a channel's Java class and what each operation sends it.</summary>
public sealed record JavaAdapterRow(string JavaClass, JavaLookup Lookup)
{
    /// <summary>The lookup runs once in the constructor instead of in every <c>InitSDK</c>.</summary>
    public bool LookupInConstructor { get; init; }

    /// <summary><c>InitSDK</c> does nothing at all (no receiver, no lookup, no start).</summary>
    public bool InitDoesNothing { get; init; }

    public StartStep Start { get; init; }

    public LoginStyle Login { get; init; }

    /// <summary><c>Logout</c> calls "logout".</summary>
    public bool Logout { get; init; }

    public ExitStyle Exit { get; init; }

    public PayRow? Pay { get; init; }

    public RoleReport[] RoleCreate { get; init; } = [];

    public RoleReport[] RoleEnterGame { get; init; } = [];

    public RoleReport[] RoleUpgrade { get; init; } = [];

    /// <summary>The same report calls for all three role reports.</summary>
    public RoleReport[] AllRoleReports
    {
        init => RoleCreate = RoleEnterGame = RoleUpgrade = value;
    }

    /// <summary><c>GetPayOrderArgs</c> gives the Java "getOrderArgs" when the handle exists.</summary>
    public bool OrderArgs { get; init; }

    /// <summary>Custom method names called as the Java method of the same name without values.</summary>
    public IReadOnlySet<string> ForwardedMethods { get; init; } = new HashSet<string>();
}
