using System.Globalization;
using Shell.Core;

namespace Shell.Channels;

/// <summary>Which of the scripts' three pay texts a value comes from.</summary>
[Flags]
public enum PayTexts
{
    None = 0,
    OrderInfo = 1,
    Recharge = 2,
    RoleInfo = 4,
    All = OrderInfo | Recharge | RoleInfo,
}

/// <summary>How a pay value reaches the Java call.</summary>
public enum PayConversion
{
    /// <summary>As text: a string unchanged, a number in its decimal form.</summary>
    Text,

    /// <summary>A signed 32-bit whole number.</summary>
    Int,

    /// <summary>A 32-bit whole number, 0 when the text is not one.</summary>
    IntOrZero,

    /// <summary>Yuan as a whole number times 100: the amount in fen, as a 32-bit number.</summary>
    Fen,

    /// <summary>The amount in fen written as decimal text.</summary>
    FenText,

    /// <summary>The text Base64-decoded (UTF-8).</summary>
    Base64,
}

/// <summary>One value of a channel's pay call: a key of one pay text and its conversion, or a fixed text.</summary>
public readonly record struct PayValue(PayTexts Source, string Key, PayConversion As = PayConversion.Text)
{
    public static PayValue O(string key, PayConversion asWhat = PayConversion.Text) => new(PayTexts.OrderInfo, key, asWhat);

    public static PayValue R(string key, PayConversion asWhat = PayConversion.Text) => new(PayTexts.Recharge, key, asWhat);

    public static PayValue Role(string key, PayConversion asWhat = PayConversion.Text) => new(PayTexts.RoleInfo, key, asWhat);

    /// <summary>A fixed text.</summary>
    public static PayValue Literal(string text) => new(PayTexts.None, text);

    /// <summary>The value from the decoded texts; a missing key or a bad number throws.</summary>
    public object? Read(PayTextValues texts)
    {
        if (Source == PayTexts.None) return Key;
        var map = texts.Of(Source);
        if (!map.TryGetValue(Key, out var raw))
            throw new KeyNotFoundException($"The pay text has no \"{Key}\".");
        string text = ShellJson.TextOf(raw);
        return As switch
        {
            PayConversion.Text => text,
            PayConversion.Int => PayNumbers.Int(text, Key),
            PayConversion.IntOrZero => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0,
            PayConversion.Fen => checked(PayNumbers.Int(text, Key) * 100),
            PayConversion.FenText => checked(PayNumbers.Int(text, Key) * 100).ToString(CultureInfo.InvariantCulture),
            PayConversion.Base64 => GameUtil.Base64Decode(text),
            _ => throw new InvalidOperationException("Unknown pay conversion " + As),
        };
    }
}

/// <summary>The three pay texts once decoded (an undecoded one is empty).</summary>
public sealed record PayTextValues(
    IReadOnlyDictionary<string, object?> OrderInfo,
    IReadOnlyDictionary<string, object?> Recharge,
    IReadOnlyDictionary<string, object?> RoleInfo)
{
    public static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    public IReadOnlyDictionary<string, object?> Of(PayTexts source) => source switch
    {
        PayTexts.OrderInfo => OrderInfo,
        PayTexts.Recharge => Recharge,
        _ => RoleInfo,
    };
}

/// <summary>Numbers of the pay and role texts, always in the invariant culture.</summary>
public static class PayNumbers
{
    /// <summary>A signed 32-bit whole number; anything else throws <see cref="FormatException"/> naming the key.</summary>
    public static int Int(string? text, string key) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"\"{key}\" is not a 32-bit whole number: {text}");

    /// <summary>A single-precision number.</summary>
    public static float Float(string? text, string key) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)
            ? n
            : throw new FormatException($"\"{key}\" is not a number: {text}");
}
