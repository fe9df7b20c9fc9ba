using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>Fades the screen out, then loads a scene by its build index.</summary>
public sealed class LevelChanger : Component
{
    public Animator? animator;
    public Image? img;
    [NonSerialized] private int levelToLoad;

    protected override void Start() => Invoke(nameof(EnableImage), 1f);

    public void FadeToLevel(int levelIndex)
    {
        if (img != null)
        {
            img.Enabled = true;
        }
        levelToLoad = levelIndex;
        if (animator != null)
        {
            animator.SetTrigger("FadeOut");
        }
        Invoke(nameof(OnFadeComplete), 1f);
    }

    public void OnFadeComplete() => Scenes.LoadScene(levelToLoad);

    /// <summary>Hides the fade image once the scene has faded in.</summary>
    private void EnableImage()
    {
        if (img != null)
        {
            img.Enabled = false;
        }
    }
}
