using System.Globalization;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>Writes "Level N" when a tagged level marker's 2D trigger is met.</summary>
public sealed class LevelNumberChanger : Component
{
    public TextLabel? level_Text;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var number = LevelNumber(other.GameObject.Tag);
        if (number is { } level && level_Text != null)
        {
            level_Text.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"Trigger" is level 1, "Trigger1" to "Trigger21" levels 2 to 22; any other tag none.</summary>
    public static int? LevelNumber(string tag)
    {
        if (tag == "Trigger")
        {
            return 1;
        }
        for (var k = 1; k <= 21; k++)
        {
            if (tag == "Trigger" + k.ToString(CultureInfo.InvariantCulture))
            {
                return k + 1;
            }
        }
        return null;
    }
}
