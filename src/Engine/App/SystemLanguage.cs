/*
 * Numbers each language explicitly, with gaps, so a member's value does not depend on its
 * position.
 */
namespace Engine;

/// <summary>The operating system's language.</summary>
public enum SystemLanguage
{
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    Russian = 30,
    Spanish = 34,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}
