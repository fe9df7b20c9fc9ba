using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>The enabled canvases on active objects, in the order they were switched on.</summary>
public sealed class CanvasRegistry : EngineSystem
{
    private readonly List<Canvas> _canvases = [];

    public IReadOnlyList<Canvas> Enabled => _canvases;

    /// <summary>
    /// Fills <paramref name="result"/> with the canvases that draw on their own (not nested in another canvas),
    /// in drawing order: ascending sorting order, ties in the order they were switched on.
    /// </summary>
    public void CollectDrawOrder(List<Canvas> result)
    {
        result.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }
            // Insertion keeps ties in switch-on order and allocates nothing.
            var index = result.Count;
            while (index > 0 && result[index - 1].SortingOrder > canvas.SortingOrder)
            {
                index--;
            }
            result.Insert(index, canvas);
        }
    }

    /// <summary>The outermost enabled canvas on the object or its ancestors: the one whose screen it is laid out on.</summary>
    internal static Canvas? OutermostCanvas(Transform transform)
    {
        Canvas? outermost = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is { Enabled: true })
            {
                outermost = canvas;
            }
        }
        return outermost;
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private static bool IsNested(Canvas canvas) => !ReferenceEquals(OutermostCanvas(canvas.Transform), canvas);
}
