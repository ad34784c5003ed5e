using System.Numerics;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// One row object of a <see cref="CustomVerticalScroll"/>: the scripts fill it through the registered row function
/// whenever it shows a different row, and its first updates force a layout rebuild so its height is measured.
/// </summary>
[LuaClass("CustomVerticalScrollItem")]
public class CustomVerticalScrollItem : UIBehaviour
{
    private RectTransform? m_rectTransform;
    private int m_index = -1;
    private LuaTable? m_target;
    private LuaFunction? m_updateCallback;
    private int mDefaultUpdateCount = 1;
    private int m_updateCount = 1;

    /// <summary>The row index shown last; -1 for none.</summary>
    [LuaHidden] public int Index => m_index;

    /// <summary>Sets the row function, called with (t, index) when a table is given, else with (index).</summary>
    public void RegisterLua(LuaTable? t, LuaFunction? fn)
    {
        m_target = t;
        m_updateCallback = fn;
    }

    /// <summary>How many coming updates of a fresh row force a layout rebuild; takes effect at the next <see cref="Reset"/>.</summary>
    public void SetUpdateCount(int n) => mDefaultUpdateCount = n;

    public void Reset()
    {
        m_index = -1;
        m_updateCount = mDefaultUpdateCount;
    }

    /// <summary>The row's height (its size delta y).</summary>
    public float GetSize() => m_rectTransform?.SizeDelta.Y ?? 0;

    public void SetPosition(Vector2 position)
    {
        if (m_rectTransform is not null) m_rectTransform.AnchoredPosition = position;
    }

    /// <summary>Shows row <paramref name="index"/>; true when its layout was rebuilt, so its height may have changed.</summary>
    public bool UpdateItem(int index)
    {
        if (index != m_index)
        {
            m_index = index;
            if (m_updateCallback is not null)
            {
                if (m_target is not null) m_updateCallback.Call(m_target, index);
                else m_updateCallback.Call(index);
            }
        }
        if (m_updateCount <= 0) return false;
        m_updateCount--;
        if (m_rectTransform is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(m_rectTransform);
        return true;
    }

    protected override void Awake()
    {
        m_rectTransform = RectTransform;
        Reset();
    }

    protected override void OnDestroy()
    {
        // Clones of the template share its registration, so the reference is dropped, not released.
        m_target = null;
        m_updateCallback = null;
    }
}
