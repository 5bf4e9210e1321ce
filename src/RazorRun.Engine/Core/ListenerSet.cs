namespace RazorRun.Engine;

/// <summary>
/// The listeners of one runtime event. Raising walks the array of the moment, so listeners may come and go (and
/// the event may be raised again) from inside a listener; adding and removing build a new array, raising allocates
/// nothing. The runtime calls each listener on its own, so that one that throws is reported and the rest still run.
/// </summary>
internal sealed class ListenerSet<T> where T : Delegate
{
    private T[] _items = Array.Empty<T>();

    public T[] Current => _items;

    public void Add(T? listener)
    {
        if (listener == null) return;
        var next = new T[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = listener;
        _items = next;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>, as removing from a multicast delegate does.</summary>
    public void Remove(T? listener)
    {
        if (listener == null) return;
        var items = _items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (!items[i].Equals(listener)) continue;
            var next = new T[items.Length - 1];
            Array.Copy(items, 0, next, 0, i);
            Array.Copy(items, i + 1, next, i, items.Length - i - 1);
            _items = next;
            return;
        }
    }
}
