using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tweening;

public static class RendererTweens
{
    /// <summary>Fades the alpha of the renderer's own material; the fade ends with the renderer.</summary>
    public static Tweener FadeTo(this MeshRenderer renderer, float alpha, float duration) =>
        renderer.Engine.Tweens().FadeTo(renderer.Material, alpha, duration).SetLink(renderer);
}
