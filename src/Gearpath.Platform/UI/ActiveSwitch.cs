using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>Handlers that show and hide its own object, for buttons that open and close a dialog.</summary>
public sealed class ActiveSwitch : Component
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
