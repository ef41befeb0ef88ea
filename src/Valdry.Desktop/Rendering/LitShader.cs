using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// The shader of every solid: instanced, with a sun and a sky-to-ground ambient term. Each instance's colour
/// rides in the bottom row of its model matrix, which an affine transform leaves unused, so one call draws
/// every instance of a mesh whatever their colours. Alpha at or above 2 marks an unlit instance. Far from the
/// camera every colour fades toward the sky's, so the sea meets the sky without a line.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const float UnlitFlag = 2f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 viewForward;
        uniform vec3 sunDirection;
        // Where the haze starts, and one over the depth over which it thickens to the sky's colour.
        uniform vec2 hazeRange;
        out float fragHaze;
        out vec4 fragColor;
        void main()
        {
            vec4 extra = vec4(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w, instanceTransform[3].w);
            mat4 model = instanceTransform;
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            float unlit = extra.a >= 2.0 ? 1.0 : 0.0;
            // Inverse-transpose of a rotation times a scale: divide by the squared axis lengths.
            mat3 basis = mat3(model);
            vec3 scaleSquared = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 normal = normalize(basis * (vertexNormal / max(scaleSquared, vec3(1e-8))));
            // Lit at the corners, not at every pixel: the software renderer sets up every value passed on for each
            // triangle it draws, and on a flat face, which is nearly everything, the light is the same throughout.
            float sun = max(dot(normal, sunDirection), 0.0);
            float sky = 0.5 + 0.5 * normal.y;
            float light = mix(0.42 + 0.22 * sky + 0.5 * sun, 1.0, unlit);
            fragColor = vec4(extra.rgb * light, extra.a - 2.0 * unlit);
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Depth is affine in position, so taken at the corners it is exact everywhere between: the sea is one
            // quad, and a distance from the eye would have to be worked out for every one of its pixels.
            fragHaze = (dot(world.xyz - eye, viewForward) - hazeRange.x) * hazeRange.y;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in float fragHaze;
        in vec4 fragColor;
        uniform vec3 hazeColor;
        out vec4 finalColor;
        void main()
        {
            float haze = clamp(fragHaze, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, hazeColor, haze * haze), fragColor.a);
        }
        """;

    /// <summary>Toward the sun, in the game's space: high, behind the player's shoulder on the left.</summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    /// <summary>The haze is clear up to this depth in front of the camera, in world units...</summary>
    public const float HazeStart = 60f;

    /// <summary>...and all sky from here: short of the sea's edges, so they never show.</summary>
    public const float HazeEnd = 400f;

    private readonly int eyeLocation;
    private readonly int forwardLocation;
    private readonly int hazeColorLocation;

    private LitShader(Shader shader, Material material)
    {
        Shader = shader;
        Material = material;
        eyeLocation = Raylib.GetShaderLocation(shader, "eye");
        forwardLocation = Raylib.GetShaderLocation(shader, "viewForward");
        hazeColorLocation = Raylib.GetShaderLocation(shader, "hazeColor");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "hazeRange"), new Vector2(HazeStart, 1f / (HazeEnd - HazeStart)), ShaderUniformDataType.Vec2);
    }

    public Shader Shader { get; }

    public Material Material { get; }

    public static unsafe LitShader Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The solid shader did not compile.");
        }

        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), Handedness.Point(Sun), ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new LitShader(shader, material);
    }

    /// <summary>Where the frame is seen from and toward, and the sky colour far things fade into.</summary>
    public void SetView(Vector3 cameraPosition, Vector3 forward, Platform.Color sky)
    {
        SetVector(eyeLocation, Handedness.Point(cameraPosition));
        SetVector(forwardLocation, Handedness.Point(forward));
        SetVector(hazeColorLocation, new Vector3(sky.R, sky.G, sky.B));
    }

    private void SetVector(int location, Vector3 value)
    {
        DrawRecording.Current?.Uniform(Shader, location, value);
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>Stores a colour in the unused bottom row of a Raylib model matrix.</summary>
    public static void Pack(ref Matrix4x4 model, Platform.Color color, bool unlit)
    {
        model.M41 = color.R;
        model.M42 = color.G;
        model.M43 = color.B;
        model.M44 = Math.Clamp(color.A, 0f, 1f) + (unlit ? UnlitFlag : 0f);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
