namespace Ambulans.Engine;

/// <summary>A call point's list; removal during a walk leaves a hole that is closed after the walk.</summary>
internal sealed class CallList
{
    private readonly List<Component?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void Clear() { if (_walking > 0) { for (int i = 0; i < _items.Count; i++) _items[i] = null; _holes = true; } else _items.Clear(); }

    public void Remove(Component c)
    {
        var i = _items.IndexOf(c);
        if (i < 0) return;
        if (_walking > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    public void Run(Engine engine, Action<Component> call)
    {
        _walking++;
        var n = _items.Count; // components added during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c != null) engine.Invoke(c, call);
        }
        _walking--;
        if (_walking == 0 && _holes) { _items.RemoveAll(static x => x == null); _holes = false; }
    }

    public void ForEach(Action<Component> a) { for (int i = 0; i < _items.Count; i++) if (_items[i] is { } c) a(c); }
}
