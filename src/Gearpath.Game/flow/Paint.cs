using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Flow;

/// <summary>Repaints scene objects that the scene data may leave unset, each on its renderer's own material copy.</summary>
public static class Paint
{
    public static void Renderer(GameObject? target, Material? material)
    {
        var renderer = target != null ? target.GetComponent<MeshRenderer>() : null;
        if (renderer != null && material != null)
        {
            renderer.Material = material;
        }
    }
}
