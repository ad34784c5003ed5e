namespace JavaSide.AppSdk;

/// <summary>How a simulated SDK of the app answers a request.</summary>
public enum SdkAnswer
{
    /// <summary>The success message, with visibly fake ids and tokens.</summary>
    Success,

    /// <summary>The failure message of a player who backed out.</summary>
    Cancel,

    /// <summary>The failure message of an SDK that could not do it.</summary>
    Failure,

    /// <summary>No message: the Java call itself throws.</summary>
    Throw,
}
