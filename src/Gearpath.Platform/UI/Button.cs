using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// Calls its bindings when clicked: the primary button pressed and released over it (over its object's
/// elements or its children's). The elements on its own object are tinted while it is held down and when it
/// is not interactable; a button that is not interactable still takes the pointer but does nothing.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    public List<HandlerBinding> OnClick = [];

    /// <summary>Multiplied onto the colour of the elements on the button's object while it is held down.</summary>
    public Vector4 PressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Multiplied onto the colour of the elements on the button's object while it is not interactable.</summary>
    public Vector4 DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down with the pointer still over it.</summary>
    [field: NonSerialized]
    public bool IsPressed { get; internal set; }

    internal Vector4 CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : Vector4.One;

    /// <summary>Calls the bindings in order, if the button is interactable and enabled on an active object.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled || OnClick is null)
        {
            return;
        }
        for (var i = 0; i < OnClick.Count; i++)
        {
            OnClick[i]?.Invoke(this);
        }
    }

    protected internal override void OnDisable() => IsPressed = false;
}
