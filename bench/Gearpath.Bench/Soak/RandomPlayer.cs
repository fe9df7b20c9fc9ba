using System.Numerics;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Services;
using Gearpath.Platform.UI;

namespace Gearpath.Bench.Soak;

/// <summary>
/// A player who clicks and drags at random, one gesture after another, from a seeded generator: taps anywhere and
/// on walk targets and pieces, drags on and around pieces, circles round them, long presses, the scroll wheel, the
/// Escape key, the UI's buttons (the HUD's, the menu's, the result screens' and dialogs'), the app sent to the background and back
/// (which may show an app-open ad), and a shown ad waited on and closed or clicked. Each gesture sets the scripted
/// input for a frame and yields; <see cref="BeforeFrame"/> runs it on to the next frame.
/// </summary>
internal sealed class RandomPlayer(ShippedGame game, Random random)
{
    private const float MaxDragPixels = 400f;
    private const float AroundPixels = 40f;

    private IEnumerator<bool>? _gesture;

    /// <summary>Sets this frame's input.</summary>
    public void BeforeFrame()
    {
        if (_gesture is null || !_gesture.MoveNext())
        {
            _gesture = NextGesture().GetEnumerator();
            _gesture.MoveNext();
        }
    }

    /// <summary>Drops the gesture under way, with the button and keys up and the app in front, as after a scene was loaded anew.</summary>
    public void Reset()
    {
        game.Host.Input.Release();
        game.Host.Input.KeyUp(Key.Escape);
        Engine.RequireSystem<AppStateNotifier>().Report(AppState.Foreground);
        _gesture = null;
    }

    private Engine Engine => game.Engine;

    private Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);

    private IEnumerable<bool> NextGesture()
    {
        var overlay = Engine.RequireSystem<AdOverlaySystem>().Overlay;
        if (overlay.IsShowing)
        {
            return CloseAd(overlay);
        }
        var resultShown = !game.InPlay;
        var roll = random.Next(100);
        return roll switch
        {
            < 16 => Tap(WalkTargetPoint() ?? AnyPoint()),
            < 24 => Tap(PiecePoint(out _) ?? AnyPoint()),
            < 32 => Tap(AnyPoint()),
            < 46 => DragPiece(),
            < 60 => CirclePiece(),
            < 66 => Drag(AnyPoint()),
            < 69 => Hold(AnyPoint(), random.Next(30, 120)),
            < 74 => Scroll(),
            < 82 => ClickButton(),
            < 84 => LeaveAppAndReturn(),
            < 86 => PressKey(Key.Escape),
            _ when resultShown => ClickButton(),
            _ => Idle(random.Next(10, 180)),
        };
    }

    private Vector2 AnyPoint() => new(random.NextSingle() * ScreenSize.X, random.NextSingle() * ScreenSize.Y);

    private Vector2 Jitter(Vector2 point, float pixels) =>
        point + new Vector2((random.NextSingle() * 2f - 1f) * pixels, (random.NextSingle() * 2f - 1f) * pixels);

    private IEnumerable<bool> Tap(Vector2 at) => Hold(at, random.Next(1, 4));

    /// <summary>One click or an impatient few on the same point, a frame or two apart.</summary>
    private IEnumerable<bool> QuickClicks(Vector2 at, int clicks)
    {
        for (var click = 0; click < clicks; click++)
        {
            foreach (var frame in Hold(at, random.Next(1, 3)))
            {
                yield return frame;
            }
        }
    }

    private IEnumerable<bool> Hold(Vector2 at, int frames)
    {
        var input = game.Host.Input;
        input.MoveTo(at);
        input.Press();
        for (var i = 0; i < frames; i++)
        {
            yield return true;
        }
        input.Release();
        yield return true;
    }

    /// <summary>A press, a straight move over a random span to a random point nearby, a hold there, and the release.</summary>
    private IEnumerable<bool> Drag(Vector2 from)
    {
        var input = game.Host.Input;
        var to = from + (MaxDragPixels * random.NextSingle() * Direction());
        var moveFrames = random.Next(5, 120);
        input.MoveTo(from);
        input.Press();
        yield return true;
        for (var i = 1; i <= moveFrames; i++)
        {
            input.MoveTo(Vector2.Lerp(from, to, (float)i / moveFrames));
            yield return true;
        }
        for (var held = random.Next(0, 60); held > 0; held--)
        {
            yield return true;
        }
        input.Release();
        yield return true;
    }

    private IEnumerable<bool> DragPiece() =>
        PiecePoint(out _) is { } point ? Drag(Jitter(point, AroundPixels)) : Drag(AnyPoint());

    /// <summary>
    /// A press beside a piece, then the pointer runs round the piece's screen point (taken afresh every frame, as a
    /// crank takes it) at a random radius and pace, some turns one way or the other, and the release.
    /// </summary>
    private IEnumerable<bool> CirclePiece()
    {
        if (PiecePoint(out var piece) is null)
        {
            return Drag(AnyPoint());
        }
        return Circle(piece!.Transform);
    }

    private IEnumerable<bool> Circle(Transform piece)
    {
        var input = game.Host.Input;
        var radius = 30f + (random.NextSingle() * 150f);
        var perFrame = (random.Next(2) == 0 ? -1f : 1f) * 2f * MathF.PI * (0.3f + (random.NextSingle() * 2f)) * ShippedGame.FrameTime;
        var frames = (int)(MathF.Abs(2f * MathF.PI * (0.25f + (random.NextSingle() * 4f)) / perFrame));
        var angle = random.NextSingle() * 2f * MathF.PI;
        var centre = Vector2.Zero;
        for (var i = 0; i <= frames; i++)
        {
            if (piece.GameObject.IsAlive && ScreenPoint(piece.Position) is { } seen)
            {
                centre = seen;
            }
            input.MoveTo(centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
            if (i == 0)
            {
                input.Press();
            }
            angle += perFrame;
            yield return true;
        }
        input.Release();
        yield return true;
    }

    private IEnumerable<bool> PressKey(Key key)
    {
        var input = game.Host.Input;
        input.KeyDown(key);
        for (var held = random.Next(1, 10); held > 0; held--)
        {
            yield return true;
        }
        input.KeyUp(key);
        yield return true;
    }

    private IEnumerable<bool> Scroll()
    {
        game.Host.Input.MoveTo(AnyPoint());
        game.Host.Input.Scroll((random.Next(2) == 0 ? -1f : 1f) * random.Next(1, 4));
        yield return true;
    }

    private IEnumerable<bool> Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return true;
        }
    }

    /// <summary>Clicks on a random point of a random button that is shown and not covered, else a tap anywhere.</summary>
    private IEnumerable<bool> ClickButton()
    {
        var ui = Engine.RequireSystem<UiInput>();
        var buttons = Engine.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        while (buttons.Count > 0)
        {
            var index = random.Next(buttons.Count);
            var button = buttons[index];
            buttons.RemoveAt(index);
            if (button.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            var area = rect.ScreenRect(Engine.Screen);
            var point = new Vector2(area.X + (random.NextSingle() * area.Width), area.Y + (random.NextSingle() * area.Height));
            if (ui.ElementAt(point) is { } top && top.Transform.IsChildOf(button.Transform))
            {
                return QuickClicks(point, random.Next(1, 4));
            }
        }
        return Tap(AnyPoint());
    }

    /// <summary>The window loses focus for a while and gets it back: the return may show an app-open ad.</summary>
    private IEnumerable<bool> LeaveAppAndReturn()
    {
        var app = Engine.RequireSystem<AppStateNotifier>();
        app.Report(AppState.Background);
        for (var i = random.Next(5, 120); i > 0; i--)
        {
            yield return true;
        }
        app.Report(AppState.Foreground);
        yield return true;
    }

    /// <summary>A shown ad: waited on for up to 7 s (a rewarded one cannot be closed during its countdown), then closed or clicked.</summary>
    private IEnumerable<bool> CloseAd(AdOverlay overlay)
    {
        for (var i = random.Next(0, 420); i > 0 && overlay.IsShowing; i--)
        {
            yield return true;
        }
        var button = overlay.CloseButton;
        var close = new Vector2(button.X + (button.Width * 0.5f), button.Y + (button.Height * 0.5f));
        foreach (var frame in Tap(random.Next(5) == 0 ? AnyPoint() : close))
        {
            yield return frame;
        }
    }

    private Vector2 Direction()
    {
        var angle = random.NextSingle() * 2f * MathF.PI;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private Vector2? ScreenPoint(Vector3 world)
    {
        var camera = Camera.Main(Engine);
        if (camera is null)
        {
            return null;
        }
        var screen = camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        return screen.Z > 0f && point.X >= 0f && point.Y >= 0f && point.X < ScreenSize.X && point.Y < ScreenSize.Y ? point : null;
    }

    /// <summary>Where a random walk target (a collider on layer "Box") is seen, if any is.</summary>
    private Vector2? WalkTargetPoint()
    {
        var box = Engine.Scenes.List.Layers.NameToLayer("Box");
        return RandomSeen(c => c.GameObject.Layer == box, out _);
    }

    /// <summary>Where a random piece (a collider whose object takes the pointer: blocks, cranks, wheels, knobs, dials, buttons) is seen, if any is.</summary>
    private Vector2? PiecePoint(out Collider? piece) => RandomSeen(TakesPointer, out piece);

    private Vector2? RandomSeen(Func<Collider, bool> which, out Collider? chosen)
    {
        var seen = new List<(Collider Collider, Vector2 Point)>();
        foreach (var collider in Engine.FindObjectsOfType<Collider>())
        {
            if (collider.IsActiveAndEnabled && which(collider) && ScreenPoint(collider.Bounds.Center) is { } point)
            {
                seen.Add((collider, point));
            }
        }
        if (seen.Count == 0)
        {
            chosen = null;
            return null;
        }
        var pick = seen[random.Next(seen.Count)];
        chosen = pick.Collider;
        return pick.Point;
    }

    private static bool TakesPointer(Collider collider)
    {
        foreach (var component in collider.GameObject.Components)
        {
            var type = ComponentTypeInfo.Of(component.GetType());
            if (type.Overrides("OnPointerDown") || type.Overrides("OnPointerDrag"))
            {
                return true;
            }
        }
        return false;
    }
}
