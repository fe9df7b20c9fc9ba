using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>What the beam emitters share: their ray along the forward axis and the two ends of their arc.</summary>
internal static class BeamRay
{
    public const float Length = 100f;

    /// <summary>The nearest collider on the default layers, triggers included, along the emitter's forward axis.</summary>
    public static bool Cast(Transform emitter, out RaycastHit hit) =>
        PhysicsWorld.Of(emitter.GameObject.Engine).Raycast(emitter.Position, emitter.Forward, out hit, Length);

    public static void SetStart(ArcEffect? arc, Transform? point) => SetPoint(arc, 0, point);

    public static void SetEnd(ArcEffect? arc, Transform? point) => SetPoint(arc, 1, point);

    /// <summary>The arc's current end point, or null.</summary>
    public static Transform? End(ArcEffect? arc) => arc != null && arc.ShapePoints.Count >= 2 ? arc.ShapePoints[1] : null;

    private static void SetPoint(ArcEffect? arc, int index, Transform? point)
    {
        if (arc == null)
        {
            return;
        }
        while (arc.ShapePoints.Count <= index)
        {
            arc.ShapePoints.Add(null);
        }
        arc.ShapePoints[index] = point;
    }
}
