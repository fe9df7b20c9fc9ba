using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// The solve checker: every frame it paints its indicator green while its eight objects stand at their heights
/// (objects 0, 4, 5 and 7 raised to at least 3.2, objects 1, 2, 3 and 6 between 1.33 and 1.83) and red otherwise.
/// </summary>
public sealed class PuzzleChecker : Component
{
    public const int Checked = 8;
    public const float RaisedHeight = 3.2f;
    public const float StepLow = 1.33f;
    public const float StepHigh = 1.83f;

    public GameObject[] objects = [];
    public GameObject? button;
    public Material? green;
    public Material? red;

    private bool isFirstSet;
    private bool isSecondSet;
    private bool isThirdSet;
    private bool isFourthSet;
    private bool isFifthSet;
    private bool isSixthSet;
    private bool isSeventSet;
    private bool isEighthSet;

    // The indicator's copy painted last and the material it was made from: while the indicator still shows
    // it, painting the same material again would only make another identical copy each frame.
    private Material? _paintedCopy;
    private Material? _paintedFrom;

    protected override void Update()
    {
        if (objects.Length < Checked)
        {
            return;
        }
        isFirstSet = Raised(0);
        isSecondSet = OnStep(1);
        isThirdSet = OnStep(2);
        isFourthSet = OnStep(3);
        isFifthSet = Raised(4);
        isSixthSet = Raised(5);
        isSeventSet = OnStep(6);
        isEighthSet = Raised(7);
        var solved = isFirstSet && isSecondSet && isThirdSet && isFourthSet && isFifthSet && isSixthSet && isSeventSet && isEighthSet;
        Show(solved ? green : red);
    }

    private bool Raised(int i) => objects[i] != null && objects[i].Transform.Position.Y >= RaisedHeight;

    private bool OnStep(int i)
    {
        if (objects[i] == null)
        {
            return false;
        }
        var y = objects[i].Transform.Position.Y;
        return y > StepLow && y < StepHigh;
    }

    private void Show(Material? material)
    {
        var renderer = button != null ? button.GetComponent<MeshRenderer>() : null;
        if (renderer == null || material == null)
        {
            return;
        }
        if (ReferenceEquals(renderer.SharedMaterial, _paintedCopy) && ReferenceEquals(material, _paintedFrom))
        {
            return;
        }
        renderer.Material = material;
        _paintedCopy = renderer.SharedMaterial;
        _paintedFrom = material;
    }
}
