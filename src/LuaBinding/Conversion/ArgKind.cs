namespace LuaBinding.Conversion;

/// <summary>What a parameter accepts from Lua, for choosing between overloads.</summary>
internal enum ArgKind
{
    Integer,
    Float,
    Boolean,
    String,
    Char,
    Enum,
    Function,
    Table,
    Object,
    Any,
    Type,
}
