using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// An x piece of the interlocking puzzle whose range opens and closes with the z positions of the two z pieces
/// <see cref="z1"/> and <see cref="z2"/>; where it stood at the press decides one rule for the whole drag.
/// Its character agent comes from the scene data.
/// </summary>
public sealed class MouseDraggX3 : Component
{
    public AgentMove? navAgent;
    public GameObject? z1;
    public GameObject? z2;
    private Vector3 pos;
    private Vector3 screenPoint;
    private Vector3 offset;
    public float[] clampValue = [];
    private bool isDragg;

    private Routine? _sound;

    protected override void OnPointerDown()
    {
        (screenPoint, offset) = AxisDrag.Press(Transform);
        pos = Transform.Position;
    }

    /// <summary>The follow, then the interlock phases; a phase whose partner is absent does not apply.</summary>
    protected override void OnPointerDrag()
    {
        AxisDrag.HoldAgent(navAgent);
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.X, 1f);
        if (AxisDrag.Partner(z1, AxisDrag.Z) is { } first)
        {
            // Pressed between the two stops (both included) with z1 not pulled back, the first rule sets no range.
            if (first <= -4.37f)
            {
                Phase((0f, 9.94f), start);
            }
            else if (pos.X < 2.77f)
            {
                Phase((0f, 2.77f), start);
            }
            else if (pos.X > 9.44f)
            {
                Phase((9.44f, 9.94f), start);
            }
        }
        if (AxisDrag.Partner(z2, AxisDrag.Z) is { } second)
        {
            Phase(second > 0f ? (4.46f, 9.94f) : (0f, 9.94f), start);
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    /// <summary>One interlock phase: new limits, the clamp that they give, and a drag-sound check.</summary>
    private void Phase((float Lower, float Upper) limits, float start)
    {
        AxisDrag.SetLimits(ref clampValue, limits.Lower, limits.Upper);
        AxisDrag.ClampOn(Transform, AxisDrag.X, clampValue, snapDepth: true);
        if (AxisDrag.CheckSound(Transform, AxisDrag.X, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }
}
