using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>Why a dialog closed, as its close callbacks are told.</summary>
[LuaClass("DialogState")]
public enum DialogState
{
    OK = 0,
    CANCEL = 1,
    CLOSE = 2,
}
