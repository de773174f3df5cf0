using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The vertex stage the lit 3D shaders share (world position, normal and vertex colour handed to the fragment
/// stage), and what raylib must be told to feed it. Each kit brings its own fragment stage.
/// </summary>
internal static class LitShader
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Compiles <paramref name="fragmentShader"/> with the shared vertex stage and binds the model and normal matrices.</summary>
    public static Shader Load(string fragmentShader)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexShader, fragmentShader);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        }

        return shader;
    }

    /// <summary>raylib's own shader, to hand a material or model before unloading it, so ours is not unloaded twice.</summary>
    public static unsafe Shader Default() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
}
