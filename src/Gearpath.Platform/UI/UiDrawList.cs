using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// The visible UI elements of a frame in drawing order: canvases by sorting order, then each canvas's
/// hierarchy depth first, a parent before its children and siblings in order, so the last item is on top.
/// One list is reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Canvas> _canvases = [];

    public IReadOnlyList<UiDrawItem> Items => _items;

    /// <summary>Lays out the engine's canvases on its screen and returns the items (the same list as <see cref="Items"/>).</summary>
    public IReadOnlyList<UiDrawItem> Build(Engine engine)
    {
        _items.Clear();
        var registry = engine.GetSystem<CanvasRegistry>();
        if (registry is null)
        {
            return _items;
        }
        registry.CollectDrawOrder(_canvases);
        foreach (var canvas in _canvases)
        {
            var frame = UiFrame.OfCanvas(canvas, engine.Screen);
            AddElements(canvas.GameObject, frame, canvas);
            AddChildren(canvas.Transform, frame, canvas);
        }
        return _items;
    }

    private void AddChildren(Transform parent, in UiFrame parentFrame, Canvas canvas)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy || !child.IsAlive)
            {
                continue;
            }
            var frame = parentFrame.Child(child);
            AddElements(child.GameObject, frame, canvas);
            AddChildren(child, frame, canvas);
        }
    }

    private void AddElements(GameObject gameObject, in UiFrame frame, Canvas canvas)
    {
        var components = gameObject.Components;
        Vector4? tint = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement element && element.IsActiveAndEnabled)
            {
                tint ??= ButtonTint(components);
                var item = element.Describe(frame, canvas, tint.Value);
                if (element is TextLabel && gameObject.GetComponent<TextShadow>() is { IsActiveAndEnabled: true } shadow)
                {
                    _items.Add(shadow.Under(item, frame, tint.Value));
                }
                _items.Add(item);
            }
        }
    }

    /// <summary>A button tints the elements on its own object: pressed or not interactable.</summary>
    private static Vector4 ButtonTint(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button button && button.IsActiveAndEnabled)
            {
                return button.CurrentTint;
            }
        }
        return Vector4.One;
    }
}
