using System.Numerics;
using Raylib_cs;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>One directional light, tinted by its colour, plus ambient; unlit shapes keep their flat colour.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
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
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _lit;
    private float _litValue = -1;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        _lit = Raylib_cs.Raylib.GetShaderLocation(Shader, "lit");
    }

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
        if (value == _litValue) return;
        _litValue = value;
        Raylib_cs.Raylib.SetShaderValue(Shader, _lit, &value, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
