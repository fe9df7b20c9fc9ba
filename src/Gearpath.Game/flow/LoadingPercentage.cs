/*
 * Steps a loading screen's percentage as a coroutine started by the caller; the figure follows
 * elapsed time alone, not the progress of any load.
 */
using System.Collections;
using System.Globalization;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>The timed loading percentage: counts from 0 % up over the loading time, one step a frame, then hides the screen.</summary>
public static class LoadingPercentage
{
    public static IEnumerator Run(Component owner, GameObject screen, TextLabel? label, float loadingTime)
    {
        var elapsed = 0f;
        while (true)
        {
            // Tested before the division, so a loading time of zero hides the screen at once. With
            // 3 s, 1.5 s elapsed shows "50%".
            if (elapsed >= loadingTime)
            {
                screen.SetActive(false);
                screen.Transform.SetAsFirstSibling();
                yield break;
            }
            var percent = Math.Round(Math.Clamp(elapsed / loadingTime, 0f, 1f) * 100f, MidpointRounding.ToEven);
            if (label != null)
            {
                label.Text = percent.ToString("0", CultureInfo.InvariantCulture) + "%";
            }
            elapsed += owner.Engine.Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
