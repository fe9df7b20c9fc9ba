using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Pointer callbacks on colliders. On the frame the primary button goes down, a ray from the main camera through
/// the pointer picks the nearest collider (triggers included, any layer) and its object's components get
/// <c>OnPointerDown</c>; from the next frame on they get <c>OnPointerDrag</c> every frame while the button stays
/// down, moving or not, and <c>OnPointerUp</c> when it is released, wherever the pointer is then. An object that
/// is destroyed or switched off in between gets nothing more. The UI does not block these calls.
/// </summary>
public sealed class PointerPicker : EngineSystem
{
    private CallbackDispatcher? _dispatcher;
    private GameObject? _pressed;

    /// <summary>After the UI's pointer handling.</summary>
    public override int Order => 100;

    /// <summary>The object pressed and still held, if any.</summary>
    public GameObject? Pressed => _pressed is { IsAlive: true, ActiveInHierarchy: true } pressed ? pressed : null;

    private CallbackDispatcher Dispatcher => _dispatcher ??= new CallbackDispatcher(Engine);

    protected internal override void AfterInput()
    {
        var input = Engine.Input;
        _pressed = Pressed;
        if (input.GetMouseButtonDown(0))
        {
            _pressed = Pick();
            Send(_pressed, PhysicsCallback.PointerDown, static c => c.OnPointerDown());
            return;
        }
        if (_pressed is null)
        {
            return;
        }
        if (input.GetMouseButton(0))
        {
            Send(_pressed, PhysicsCallback.PointerDrag, static c => c.OnPointerDrag());
        }
        else
        {
            var released = _pressed;
            _pressed = null;
            Send(released, PhysicsCallback.PointerUp, static c => c.OnPointerUp());
        }
    }

    private GameObject? Pick()
    {
        var camera = Camera.Main(Engine);
        if (camera is null)
        {
            return null;
        }
        var ray = camera.ScreenPointToRay(Engine.Input.MousePosition);
        return PhysicsWorld.Of(Engine).Raycast(ray, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers, QueryTriggers.Collide)
            ? hit.GameObject
            : null;
    }

    private void Send(GameObject? target, PhysicsCallback callback, Action<Component> call)
    {
        if (target is not null)
        {
            Dispatcher.Send(target, callback, call, static (c, action) => action(c));
        }
    }
}
