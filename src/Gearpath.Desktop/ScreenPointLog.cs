using System.Globalization;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Desktop;

/// <summary>
/// Logs where named objects are drawn, so window tests can click them: the centre of each object's collider
/// bounds through the main camera, in window pixels from the top-left (as xdotool counts them), whenever it moves.
/// </summary>
internal sealed class ScreenPointLog
{
    private readonly IReadOnlyList<string> _names;
    private readonly Dictionary<string, (int X, int Y)> _lastLogged = [];

    public ScreenPointLog(IReadOnlyList<string> names) => _names = names;

    /// <summary>Logs each named object whose point changed since it was last logged; absent objects are left out.</summary>
    public void Report(Engine engine)
    {
        var camera = Camera.Main(engine);
        if (camera is null)
        {
            return;
        }
        foreach (var name in _names)
        {
            if (engine.Find(name) is not { } target)
            {
                continue;
            }
            var centre = target.GetComponentInChildren<Collider>() is { } collider ? collider.Bounds.Center : target.Transform.Position;
            var screen = camera.WorldToScreenPoint(centre, engine.Screen);
            if (screen.Z <= 0)
            {
                continue;
            }
            var point = ((int)MathF.Round(screen.X), (int)MathF.Round(engine.Screen.Height - screen.Y));
            if (_lastLogged.TryGetValue(name, out var last) && last == point)
            {
                continue;
            }
            _lastLogged[name] = point;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen point {name}: {point.Item1} {point.Item2}"));
        }
    }
}
