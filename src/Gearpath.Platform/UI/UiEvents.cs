using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// Bindings called as the pointer moves over and presses the UI: enter and exit when the pointer comes onto
/// or leaves this object's elements or its children's; down when the primary button goes down over them
/// (on the nearest object with such a component), up when that button is released, wherever the pointer is.
/// Only an enabled component on an active object is called.
/// </summary>
public sealed class UiEvents : Component
{
    public List<HandlerBinding> PointerEnter = [];

    public List<HandlerBinding> PointerExit = [];

    public List<HandlerBinding> PointerDown = [];

    public List<HandlerBinding> PointerUp = [];

    internal void Fire(List<HandlerBinding>? bindings)
    {
        if (bindings is null || !IsActiveAndEnabled)
        {
            return;
        }
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i]?.Invoke(this);
        }
    }
}
