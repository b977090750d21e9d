/*
 * Builds a lighting program from one of two vertex shaders and a shared fragment shader, then
 * holds its uniform locations for as long as it lives. The plain variant takes its colour from a
 * uniform, the instanced one from each instance's matrix. SetLight and SetLit write uniforms that
 * stay in the program until they are set again, so both apply to the draws that follow them.
 */
using System.Numerics;
using Raylib_cs;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>One directional light, tinted by its colour, plus ambient; unlit shapes keep their flat colour.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation cannot bend it. Raylib fills
    /// colDiffuse from the material's diffuse colour, which gives the whole shape one colour.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many shapes in one draw: each instance's colour rides in its matrix's bottom row, which an
    // object-to-world matrix does not use (it is always 0, 0, 0, 1).
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // Our object-to-world matrices are a rotation times a scale (no shear), so the
            // normal matrix is the same matrix with each axis divided by its length squared.
            mat3 m = mat3(model);
            vec3 lengthSquared = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / lengthSquared));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lit blends between plain white light (0, the colour passes unchanged) and the computed light
    /// (1). lightDirection is the way the light travels, hence the minus, and must have unit length
    /// because it is not normalised here. With ambient 0.2, light 0.8 and a surface tilted 60° from
    /// the light, diffuse is 0.5 and the factor 0.2 + 0.8 * 0.5 = 0.6. Faces turned away get
    /// ambient only.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + lightColor * diffuse, lit);
            finalColor = vec4(fragColor.rgb * light, fragColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _lit;
    /// <summary>
    /// The value last uploaded to lit; -1 matches neither 0 nor 1, so the first SetLit always
    /// uploads.
    /// </summary>
    private float _litValue = -1;

    public LitShader(bool instanced)
    {
        // Both vertex shaders output the same fragNormal and fragColor, so either one links with
        // the single fragment shader.
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        // Raylib's instanced draw feeds the per-instance matrices to the model-matrix location.
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // These names must match the uniforms in FragmentSource; a location stays fixed once the
        // program is linked, so one lookup is enough.
        _lightDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        _lit = Raylib_cs.Raylib.GetShaderLocation(Shader, "lit");
    }

    /// <summary>
    /// The getter returns a struct copy, but Locs points to memory the copies share, which is how
    /// the constructor can change a location through it.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>Sets the light for this frame; the direction is in the mirrored (drawing) world.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightDirection, &direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambientColor, &ambient, ShaderUniformDataType.Vec3);
    }

    public void SetLit(bool lit)
    {
        float value = lit ? 1f : 0f;
        // Skips repeated uploads; this holds only while nothing else writes the lit uniform.
        if (value == _litValue) return;
        _litValue = value;
        Raylib_cs.Raylib.SetShaderValue(Shader, _lit, &value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Copies of Shader handed out earlier refer to the same program and must not be used after
    /// this.
    /// </summary>
    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
