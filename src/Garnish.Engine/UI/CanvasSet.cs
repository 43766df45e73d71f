using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>The enabled canvases of one world, kept in drawing order.</summary>
internal sealed class CanvasSet
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _dirty;

    public static CanvasSet For(World world)
    {
        var set = world.GetService<CanvasSet>();
        if (set is null)
        {
            set = new CanvasSet();
            world.SetService(set);
        }
        return set;
    }

    public void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _dirty = true;
    }

    public void Remove(Canvas canvas) => _dirty |= _canvases.Remove(canvas);

    /// <summary>Root canvases with a rect transform, lowest sorting order first; equal orders keep the order they were enabled in.</summary>
    public IReadOnlyList<Canvas> InDrawingOrder()
    {
        // Sorting orders may change any time, so the order is checked each frame; it is almost always unchanged.
        if (!_dirty)
            for (var i = 1; i < _sorted.Count && !_dirty; i++)
                _dirty = _sorted[i - 1].SortingOrder > _sorted[i].SortingOrder;
        if (_dirty || _sorted.Count != _canvases.Count)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            var enabledOrder = _canvases.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i);
            _sorted.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : enabledOrder[a].CompareTo(enabledOrder[b]));
            _dirty = false;
        }
        return _sorted;
    }
}
