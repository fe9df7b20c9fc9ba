using Gearpath.Platform.UI;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>One laid-out line of a label.</summary>
internal readonly record struct TextLine(string Text, float Width);

/// <summary>A label's text broken into lines that fit its width, in raylib's default font.</summary>
internal sealed record TextBlock(string Source, float FontSize, float BoxWidth, IReadOnlyList<TextLine> Lines, float Spacing, float LineHeight)
{
    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// Breaks label texts at their newlines and, where a line is wider than its box, between words. Each label's
/// last layout is kept, so an unchanged label costs nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly Dictionary<UiElement, TextBlock> _blocks = [];
    private readonly HashSet<UiElement> _seen = [];

    public TextBlock Lay(UiElement label, string text, float fontSize, float boxWidth)
    {
        _seen.Add(label);
        if (_blocks.TryGetValue(label, out var known) && known.Source == text && known.FontSize == fontSize && known.BoxWidth == boxWidth)
        {
            return known;
        }
        // raylib's default font is 10 pixels high; its own text calls space letters by a tenth of the size.
        var size = MathF.Max(10f, MathF.Round(fontSize));
        var spacing = size / 10f;
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Split('\n'))
        {
            Wrap(paragraph.TrimEnd('\r'), size, spacing, boxWidth, lines);
        }
        var block = new TextBlock(text, fontSize, boxWidth, lines, spacing, size * 1.2f);
        _blocks[label] = block;
        return block;
    }

    /// <summary>Drops the layouts of labels that were not drawn this frame.</summary>
    public void Forget()
    {
        if (_blocks.Count > _seen.Count)
        {
            foreach (var label in _blocks.Keys.Where(l => !_seen.Contains(l)).ToArray())
            {
                _blocks.Remove(label);
            }
        }
        _seen.Clear();
    }

    private static void Wrap(string paragraph, float size, float spacing, float boxWidth, List<TextLine> lines)
    {
        var whole = Measure(paragraph, size, spacing);
        if (whole <= boxWidth || !paragraph.Contains(' '))
        {
            lines.Add(new TextLine(paragraph, whole));
            return;
        }
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(candidate, size, spacing) > boxWidth)
            {
                lines.Add(new TextLine(line, Measure(line, size, spacing)));
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(new TextLine(line, Measure(line, size, spacing)));
    }

    private static float Measure(string text, float size, float spacing) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, spacing).X;
}
