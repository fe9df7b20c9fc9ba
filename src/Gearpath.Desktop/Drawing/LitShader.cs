/*
 * Compiles one OpenGL program from two embedded sources and exposes it so SceneDrawer can attach
 * it to the material it draws every mesh with. The constructor looks up the two uniforms raylib
 * does not fill itself, and the setters write to them. Uniform values stay in the program until
 * overwritten, so the light is set once per camera and the emission before each mesh. The object
 * must outlive the material's last draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// One directional light with a soft ambient term: faces toward the light are bright, faces away stay readable.
/// Texture × colour is lit; the emission is added on top, unlit, so glowing boxes glow.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the ones raylib binds by default; renaming one leaves it
    /// unfilled.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fill runs from 0.2 facing down to 0.5 facing up. An upward face lit head-on gets 0.5 + 0.65
    /// = 1.15, which the final min caps at 1 for white.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec4 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // A little more fill from above than from below keeps the shadowed sides apart.
            float fill = 0.35 + 0.15 * normal.y;
            vec3 lit = texel.rgb * colDiffuse.rgb * (fill + 0.65 * diffuse) + emission.rgb;
            finalColor = vec4(min(lit, vec3(1.0)), texel.a * colDiffuse.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _emissionLocation;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
        }
        // These strings must match the uniform names in FragmentSource.
        _lightDirectionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        _emissionLocation = Raylib.GetShaderLocation(Shader, "emission");
    }

    public Shader Shader { get; }

    /// <summary>The direction the light travels, in raylib's frame.</summary>
    public void SetLightDirection(Vector3 direction) =>
        Raylib.SetShaderValue(Shader, _lightDirectionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);

    /// <summary>
    /// Only the RGB part reaches the picture; the alpha of the result comes from texture and
    /// colour.
    /// </summary>
    public void SetEmission(Vector4 emission) =>
        Raylib.SetShaderValue(Shader, _emissionLocation, emission, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
