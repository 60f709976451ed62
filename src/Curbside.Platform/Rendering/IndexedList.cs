namespace Curbside.Platform.Rendering;

/// <summary>
/// A list with constant-time add, remove and membership test; removal moves the last item into the gap, so
/// the order is not kept. Scenes register and unregister thousands of renderers at once, which a plain list
/// would make quadratic.
/// </summary>
public sealed class IndexedList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public IReadOnlyList<T> Items => _items;

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Add(T item)
    {
        if (!_index.TryAdd(item, _items.Count)) return false;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return false;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
    }
}
