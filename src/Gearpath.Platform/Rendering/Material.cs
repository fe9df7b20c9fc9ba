using System.Numerics;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (RGBA, 0..1), an optional main texture tinted by it, and an emission that
/// makes it glow. Materials are assets shared by every renderer that names them; a renderer that changes its
/// look works on its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    private string _name;

    public Material(string name = "Material")
    {
        _name = RequireName(name);
    }

    public string Name
    {
        get => _name;
        set => _name = RequireName(value);
    }

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The picture the colour tints, or null for a plain colour; game code may swap it at any time.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>The glow colour (RGB; alpha is not used), scaled by <see cref="EmissionStrength"/> and added to the lit colour.</summary>
    public Vector4 EmissionColor { get; set; }

    public float EmissionStrength { get; set; }

    /// <summary>True when the material adds light of its own.</summary>
    public bool IsEmissive => EmissionStrength > 0f && (EmissionColor.X > 0f || EmissionColor.Y > 0f || EmissionColor.Z > 0f);

    /// <summary>True when the colour lets the scene behind show through.</summary>
    public bool IsTransparent => Color.W < 1f;

    /// <summary>The light grey that renderers without a material show.</summary>
    public static Material CreateDefault() => new("Default-Material") { Color = new Vector4(0.8f, 0.8f, 0.8f, 1f) };

    /// <summary>A copy with the same name and values.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;

    private static string RequireName(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A material needs a name.", nameof(name)) : name;
}
