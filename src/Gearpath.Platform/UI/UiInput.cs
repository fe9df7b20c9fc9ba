using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// The pointer over the UI, once a frame after input is sampled: finds the top element under the pointer
/// (the highest canvas first, within a canvas the element drawn last), sends enter and exit, down and up to
/// <see cref="UiEvents"/>, and clicks a <see cref="Button"/> pressed and released over it. Only enabled
/// elements with <see cref="UiElement.RaycastTarget"/> on take the pointer. The UI does not stop the pointer
/// callbacks on colliders; systems that care read <see cref="IsPointerOverUi"/> and <see cref="ConsumedThisFrame"/>.
/// </summary>
public sealed class UiInput : EngineSystem
{
    /// <summary>Ahead of the collider pointer picker, so this frame's UI state is known when it runs.</summary>
    public const int InputOrder = -100;

    private readonly UiDrawList _layout = new();
    private List<UiEvents> _hovered = [];
    private List<UiEvents> _nextHovered = [];
    private readonly List<UiEvents> _pressedEvents = [];
    private Button? _pressedButton;

    public override int Order => InputOrder;

    /// <summary>An element that takes the pointer is under it this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>This frame's press or release of the primary button landed on the UI.</summary>
    public bool ConsumedThisFrame { get; private set; }

    /// <summary>The top element under the pointer this frame, if any.</summary>
    public UiElement? HoveredElement { get; private set; }

    /// <summary>The top element that takes the pointer at a screen point, on the current layout.</summary>
    public UiElement? ElementAt(Vector2 screenPoint)
    {
        _layout.Build(Engine);
        return TopElementAt(screenPoint);
    }

    protected internal override void AfterInput()
    {
        var input = Engine.Input;
        _layout.Build(Engine);
        // While input is off (an ad covers the screen) the pointer is over nothing of ours.
        var hit = input.Enabled ? TopElementAt(input.MousePosition) : null;
        HoveredElement = hit;
        IsPointerOverUi = hit is not null;
        var pressed = input.GetMouseButtonDown(0);
        var released = input.GetMouseButtonUp(0);
        ConsumedThisFrame = IsPointerOverUi && (pressed || released);

        UpdateHover(hit);
        var buttonUnderPointer = NearestButton(hit);
        if (pressed)
        {
            Press(hit, buttonUnderPointer);
        }
        if (released)
        {
            Release(buttonUnderPointer);
        }
        if (_pressedButton is not null)
        {
            _pressedButton.IsPressed = _pressedButton.IsActiveAndEnabled && ReferenceEquals(buttonUnderPointer, _pressedButton);
        }
    }

    private UiElement? TopElementAt(Vector2 point)
    {
        var items = _layout.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Element.RaycastTarget && item.Contains(point))
            {
                return item.Element;
            }
        }
        return null;
    }

    /// <summary>Exit for the event components the pointer left, then enter for those it came onto, deepest first.</summary>
    private void UpdateHover(UiElement? hit)
    {
        _nextHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            CollectEvents(t.GameObject, _nextHovered);
        }
        foreach (var events in _hovered)
        {
            if (!_nextHovered.Contains(events) && events.IsAlive)
            {
                events.Fire(events.PointerExit);
            }
        }
        foreach (var events in _nextHovered)
        {
            if (!_hovered.Contains(events))
            {
                events.Fire(events.PointerEnter);
            }
        }
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
    }

    private void Press(UiElement? hit, Button? buttonUnderPointer)
    {
        _pressedEvents.Clear();
        for (var t = hit?.Transform; t is not null && _pressedEvents.Count == 0; t = t.Parent)
        {
            CollectEvents(t.GameObject, _pressedEvents);
        }
        foreach (var events in _pressedEvents)
        {
            events.Fire(events.PointerDown);
        }
        _pressedButton = buttonUnderPointer;
    }

    private void Release(Button? buttonUnderPointer)
    {
        foreach (var events in _pressedEvents)
        {
            if (events.IsAlive)
            {
                events.Fire(events.PointerUp);
            }
        }
        _pressedEvents.Clear();
        var pressedButton = _pressedButton;
        _pressedButton = null;
        if (pressedButton is not null && pressedButton.IsAlive)
        {
            pressedButton.IsPressed = false;
            if (ReferenceEquals(buttonUnderPointer, pressedButton))
            {
                pressedButton.Click();
            }
        }
    }

    private static void CollectEvents(GameObject gameObject, List<UiEvents> into)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiEvents events && events.IsActiveAndEnabled)
            {
                into.Add(events);
            }
        }
    }

    /// <summary>The button on the hit element's object or its nearest ancestor with an enabled one.</summary>
    private static Button? NearestButton(UiElement? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button button && button.IsActiveAndEnabled)
                {
                    return button;
                }
            }
        }
        return null;
    }
}
