/*
 * Fades a material by storing its starting alpha and the change in Begin, then writing start plus
 * scaled change in Evaluate.
 */
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tweening;

/// <summary>Tweens the alpha of a material's colour, leaving its red, green and blue as they are each frame.</summary>
internal sealed class FadeTween : Tweener
{
    private readonly Material _material;
    private readonly float _end;
    private float _start;
    private float _change;

    public FadeTween(TweenRunner runner, Material material, float alpha, float duration)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!float.IsFinite(alpha))
        {
            throw new ArgumentOutOfRangeException(nameof(alpha), alpha, $"The alpha to fade '{material.Name}' to must be finite.");
        }
        _material = material;
        _end = alpha;
    }

    internal override bool TargetsAlive => true;

    internal override string Describe() => $"a fade of '{_material.Name}'";

    private protected override bool Begin()
    {
        _start = _material.Color.W;
        // From alpha 0.8, a target of 0.5 gives a change of -0.3, or +0.5 when relative.
        _change = IsRelative ? _end : _end - _start;
        return true;
    }

    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward)
    {
        // The colour is read afresh on each call, so red, green and blue changes made elsewhere
        // during the fade survive.
        var color = _material.Color;
        // Overshooting eases, loop offsets or a target beyond 1 can leave the alpha range, hence
        // the clamp.
        color.W = Math.Clamp(_start + (_change * (eased + loopOffset)), 0f, 1f);
        _material.Color = color;
    }
}
