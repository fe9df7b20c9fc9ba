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
    private readonly Dictionary<string, (GameObject Target, int X, int Y)> _lastLogged = [];

    public ScreenPointLog(IReadOnlyList<string> names) => _names = names;

    /// <summary>
    /// Logs each named object whose point changed since it was last logged, or that is another object than the one
    /// last logged under its name (as in the next scene); absent objects are left out.
    /// </summary>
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
            var seen = (target, (int)MathF.Round(screen.X), (int)MathF.Round(engine.Screen.Height - screen.Y));
            if (_lastLogged.TryGetValue(name, out var last) && last == seen)
            {
                continue;
            }
            _lastLogged[name] = seen;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen point {name}: {seen.Item2} {seen.Item3}"));
        }
    }
}
