/*
 * Supplies the UI tests with an engine that runs without a window, builders for elements, and
 * pointer actions. Builders attach a new object to its parent before setting its layout, so
 * offsets count from that parent. Pointer actions change the host's input and then step once, so
 * their effects can be checked on return. The Recorder turns handler calls into text that tests
 * compare in order.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

/// <summary>A headless engine with helpers to lay out canvases and elements in code and to point at them.</summary>
internal sealed class UiScene
{
    /// <summary>
    /// The default size equals the canvas's default reference resolution, so one reference pixel is
    /// one screen pixel unless a test asks for another window.
    /// </summary>
    public UiScene(int width = 960, int height = 540)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public IEnumerable<string> Warnings =>
        Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(Engine, name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child object with a rect transform; anchors and pivot default to the parent's centre.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var gameObject = new GameObject(parent.Engine, name);
        // The world position is not kept, so the child starts from its parent's frame and the
        // values set below alone decide its place.
        gameObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        // Both anchors are the same point, which makes the size delta the element's actual size.
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Box(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null) =>
        Rect(parent, name, position, size, anchor, pivot).GameObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size)
    {
        // The image comes first because it gives the object its rectangle and something to draw;
        // the button joins it on the same object.
        var image = Box(parent, name, position, size);
        return image.GameObject.AddComponent<Button>();
    }

    public UiInput Input => Engine.RequireSystem<UiInput>();

    public void MoveTo(Vector2 point)
    {
        Host.Input.MoveTo(point);
        Host.Step();
    }

    public void Press()
    {
        Host.Input.Press();
        Host.Step();
    }

    public void Release()
    {
        Host.Input.Release();
        Host.Step();
    }

    public void Click(Vector2 point) => Host.Click(point);

    public IReadOnlyList<UiDrawItem> DrawList() => new UiDrawList().Build(Engine);

    /// <summary>
    /// Builds a fresh list, so changes made just before are included. Single throws if the element
    /// is drawn zero times or more than once.
    /// </summary>
    public UiDrawItem ItemOf(UiElement element) => DrawList().Single(i => ReferenceEquals(i.Element, element));
}

/// <summary>Handlers for bindings to call; every call is written down.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Left out of serialisation because it is a log of the run, not authored data; public so that
    /// tests can read and clear it.
    /// </summary>
    [NonSerialized]
    public List<string> Calls = [];

    public void Select_Level(int level) => Calls.Add($"Select_Level({level})");

    public void CheckClickOnUI(bool overUi) => Calls.Add($"CheckClickOnUI({overUi})");

    public void Ping() => Calls.Add("Ping()");

    /// <summary>
    /// Throws instead of recording, for trying out a handler that fails.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");

    private void SetVolume(float volume) => Calls.Add($"SetVolume({volume})");

    /// <summary>
    /// Private, yet bindings reach it by name, so the tests also cover handlers that are not
    /// public.
    /// </summary>
    private void Say(string text) => Calls.Add($"Say({text})");
}

/// <summary>A component without handlers, to sit before the recorder on a target object.</summary>
public sealed class Bystander : Component;
