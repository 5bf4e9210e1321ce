/*
 * Keeps components in a growable array and stores each one's index on the component through the
 * two delegates, so adding and removing need no search. Run walks the array by index; a removal
 * meanwhile only blanks the entry, and Compact closes the gaps once the outermost pass ends. A
 * negative slot means the component is not in the list.
 */
namespace RazorRun.Engine;

/// <summary>Components registered for one per-frame hook, in registration order. Removal leaves a hole that is closed after the pass.</summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;

    public HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        _setSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>Runs <paramref name="hook"/> on every component present when the pass begins.</summary>
    public void Run(Runtime rt, Hook hook)
    {
        _iterating++;
        // Components added during the pass land at n or beyond and wait for the next pass; entries
        // cannot shift while _iterating is above zero.
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null && c.Live) rt.CallHook(c, hook);
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _holes > 0) Compact();
        }
    }

    /// <summary>
    /// Keeps the order and rewrites the slots: [A, null, C] becomes [A, C], C's slot goes from 2 to
    /// 1 and _count from 3 to 2.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _setSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
