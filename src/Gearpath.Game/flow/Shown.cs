using Gearpath.Platform.Core;

namespace Gearpath.Game.Flow;

/// <summary>Shows and hides scene objects that the scene data may leave unset.</summary>
public static class Shown
{
    public static void Set(GameObject? target, bool shown)
    {
        if (target != null)
        {
            target.SetActive(shown);
        }
    }
}
