using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Desktop.Sample;

/// <summary>The sample scene's button handler: counts the presses and shows the count on a label (and in the log).</summary>
public sealed class SampleLabelChanger : Component
{
    public TextLabel? Label;

    [NonSerialized]
    private int _presses;

    public void ChangeLabel()
    {
        _presses++;
        var text = _presses == 1 ? "Pressed once" : $"Pressed {_presses} times";
        if (Label is not null)
        {
            Label.Text = text;
        }
        Log.Info($"Sample label: {text}");
    }
}
