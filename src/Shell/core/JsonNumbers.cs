namespace Shell.Core;

/// <summary>How <see cref="ShellJson.Decode(string, JsonNumbers)"/> gives JSON numbers.</summary>
public enum JsonNumbers
{
    /// <summary>A whole number that fits is a long, any other number a double.</summary>
    Values,

    /// <summary>Every number is the text it was written with ("1.50" stays "1.50").</summary>
    Text,
}
