using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>A scroll view that tells the scripts the normalised position at the end of every drag.</summary>
[LuaClass("CustomScrollRect")]
public class CustomScrollRect : ScrollRect
{
    private LuaFunction? _endDragCallback;

    /// <summary>Called with the normalised position (vertical when the view scrolls vertically) after each drag.</summary>
    public LuaFunction? endDragCallback
    {
        set => _endDragCallback = value;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (_endDragCallback is null) return;
        float position = Vertical ? VerticalNormalizedPosition : Horizontal ? HorizontalNormalizedPosition : 0f;
        _endDragCallback.Call(position);
    }

    protected override void OnDestroy()
    {
        _endDragCallback = null;
        base.OnDestroy();
    }
}
