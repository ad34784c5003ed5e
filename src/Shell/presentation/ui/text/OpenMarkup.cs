using System.Text;
using Engine;

namespace Shell.Presentation.UI;

/// <summary>
/// The tags a typed text has opened and not yet closed, counted per kind: the text component pairs a closing tag
/// with the latest opening tag of its kind, so closing each kind as often as it is open balances any nesting.
/// </summary>
internal sealed class OpenMarkup
{
    private static readonly string[] s_kinds = ["b", "i", "color", "size", "material"];
    private readonly int[] _open = new int[s_kinds.Length];
    private int _total;

    public void Clear()
    {
        Array.Clear(_open);
        _total = 0;
    }

    /// <summary>Counts an opening tag and takes one off for a closing tag that has a partner; quads open nothing.</summary>
    public void Track(RichTextTag tag)
    {
        int kind = Array.IndexOf(s_kinds, tag.Name);
        if (kind < 0) return;
        if (!tag.Closing)
        {
            _open[kind]++;
            _total++;
        }
        else if (_open[kind] > 0)
        {
            _open[kind]--;
            _total--;
        }
    }

    /// <summary>The typed text followed by a closing tag for every open one (each kind pairs on its own, so their order is free).</summary>
    public string Closed(StringBuilder typed)
    {
        if (_total == 0) return typed.ToString();
        int length = typed.Length;
        for (int kind = s_kinds.Length - 1; kind >= 0; kind--)
            for (int k = 0; k < _open[kind]; k++) typed.Append("</").Append(s_kinds[kind]).Append('>');
        string shown = typed.ToString();
        typed.Length = length;
        return shown;
    }
}
