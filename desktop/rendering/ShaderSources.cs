namespace TopCover.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Instanced draws carry a per-instance colour in the bottom row of the
/// instance matrix, which is always (0, 0, 0, 1) for a placement, so one draw call can hold allies and enemies;
/// its last entry, 1 plus the material's shader (0 standard, 1 thermal), lets lit and warm surfaces share a call.
/// </summary>
public static class ShaderSources
{
    public const string LitInstancedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragColor;
        {{SceneLight}}
        {{UnitLook}}
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            float unit = m[3][3] < 0.0 ? 1.0 : 0.0;
            float surface = abs(m[3][3]) - 1.0;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(m);
            // Scaled placements (trees, walls) need the normal divided by the squared scale of each axis.
            vec3 squared = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 normal = basis * (vertexNormal / max(squared, vec3(1e-8)));
            vec4 color = vertexColor;
            float fogScale = 1.0;
            if (unit > 0.5 && surface < 0.5)
            {
                color.rgb *= unitShade(normal, viewPos - world.xyz);
                fogScale = UNIT_FOG;
            }
            fragColor = sceneLight(world.xyz, normal, color, tint, surface, fogScale);
            gl_Position = mvp * world;
        }
        """;

    public const string LitStaticVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 tint;
        uniform float surface;
        out vec3 fragColor;
        {{SceneLight}}
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = sceneLight(world, mat3(matModel) * vertexNormal, vertexColor, tint, surface, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The gun camera's colour grade: slightly desaturated, a touch more contrast. It is affine in the colour, so
    // graded corners blend across a face exactly as graded pixels would; the darker corners of the picture are
    // one multiplying pass over the frame (see SceneRenderer).
    private const string GunCameraGrade = """
        vec3 gunGrade(vec3 c)
        {
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, 0.78);
            return (c - 0.5) * 1.08 + 0.5;
        }
        """;

    // PERF: the light, the fog and the grade are worked out per corner. Faces are flat, so the sun on a face is the
    // same at every pixel of it; the ground's cells are a few metres and its apron has rings close enough that the
    // fog between two of them runs straight. Software GL then shades a pixel with one interpolated colour.
    private const string SceneLight = $$"""
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogShare;
        uniform float grade;
        {{GunCameraGrade}}
        vec3 sceneLight(vec3 position, vec3 normal, vec4 color, vec3 tint, float surface, float fogScale)
        {
            vec3 n = normalize(normal);
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 surfaceColor;
            if (surface > 0.5)
            {
                // Thermal: the tint is the heat. The model's own shades and the sun keep a little of its shape, so a
                // rifle reads cooler than the soldier carrying it; a hit flashes it brighter.
                float shade = dot(color.rgb, vec3(0.299, 0.587, 0.114));
                surfaceColor = tint * (0.8 + 0.2 * shade) + vec3(sun * 0.08 + dot(emission, vec3(0.3)));
            }
            else
            {
                vec3 base = mix(color.rgb, color.rgb * tint, color.a);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                surfaceColor = base * (ambient + sunColor * sun) + emission;
            }
            float depth = length(viewPos - position) * fogDensity;
            float fog = (1.0 - exp(-depth * depth)) * fogScale;
            vec3 c = mix(surfaceColor, fogColor, fog * fogShare);
            return grade > 0.5 ? gunGrade(c) : c;
        }
        """;

    // Soldiers and vehicles in the normal view: dark sides where the surface turns away from the eye, which draws
    // a dark edge round a figure on snow and sand, and less fog than the ground they stand on. Their colour is
    // made stronger where it is set, on the instance (see SceneCollector).
    private const string UnitLook = """
        const float UNIT_FOG = 0.4;
        float unitShade(vec3 normal, vec3 toEye)
        {
            float facing = max(dot(normalize(normal), normalize(toEye)), 0.0);
            return mix(0.3, 1.0, smoothstep(0.08, 0.55, facing));
        }
        """;

    /// <summary>Every scene program hands its fragments a finished colour: the pixel only writes it.</summary>
    public const string ColorFragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    /// <summary>
    /// Three kinds of sprite. Glows add light: the instance colour times the vertex colour, faded by the vertex
    /// alpha. Smoke blends, its instance colour being (grey, opacity, heat). Flames blend in their own colour, so
    /// fire shows on snow and sand where added light would only turn white. Thermal sprites show heat instead:
    /// flames white hot, smoke its heat, glows their brightness. The gun camera's grade is left to a camera whose
    /// infrared post effect is off.
    /// </summary>
    public const string EffectVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float smoke;
        uniform float grade;
        out vec4 fragColor;
        {{GunCameraGrade}}
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            bool thermal = m[3][3] - 1.0 > 0.5;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            if (smoke > 1.5)
            {
                vec3 c = thermal ? vec3(0.97) : tint;
                fragColor = vec4(grade > 0.5 ? gunGrade(c) : c, vertexColor.a * 0.9);
            }
            else if (smoke > 0.5)
            {
                vec3 c = thermal ? vec3(tint.b) : vertexColor.rgb * tint.r;
                fragColor = vec4(grade > 0.5 ? gunGrade(c) : c, vertexColor.a * tint.g);
            }
            else
            {
                vec3 c = vertexColor.rgb * tint * vertexColor.a;
                if (thermal)
                    c = vec3(dot(c, vec3(0.5, 0.4, 0.3)));
                fragColor = vec4(c, 1.0);
            }
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ColorAlphaFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Raylib's 2D drawing in plain vertex colours, with no texture to read: the sky and the darker corners.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The infrared camera's post effect: the picture's brightness graded as heat, white hot or, with
    /// <c>blackHot</c>, inverted; the slight bloom of hot spots, scan lines, the grain of the sensor and its fixed
    /// column pattern. One pass of five taps: software GL pays per texture read.
    /// </summary>
    public const string ThermalFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float time;
        uniform float blackHot;
        out vec4 finalColor;
        // Interleaved gradient noise: grain without a sine per pixel, which software GL pays dearly for.
        float hash(vec2 p)
        {
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            const vec3 luma = vec3(0.299, 0.587, 0.114);
            float heat = dot(texture(texture0, uv).rgb, luma);
            // Four bilinear taps on the diagonals, each the mean of four pixels: their mean keeps thin hot lines
            // (tracers, far soldiers) a little wider, and what is hot in them spills over as the lens's bloom.
            vec2 px = 1.5 / resolution;
            float mean = dot(vec4(
                dot(texture(texture0, uv + px).rgb, luma),
                dot(texture(texture0, uv - px).rgb, luma),
                dot(texture(texture0, uv + vec2(px.x, -px.y)).rgb, luma),
                dot(texture(texture0, uv + vec2(-px.x, px.y)).rgb, luma)), vec4(0.25));
            float h = min(smoothstep(0.04, 0.92, max(heat, mean * 0.9)) + max(mean - 0.6, 0.0) * 0.7, 1.0);
            // Black hot is 1 - h, white hot h itself.
            h = abs(blackHot - h);
            float scan = 0.94 + 0.06 * step(0.5, fract(uv.y * resolution.y * 0.25));
            vec2 pixel = floor(uv * resolution);
            // The sensor's grain, new every frame, over the fixed pattern of its columns.
            float grain = hash(pixel + floor(fract(time) * 60.0) * 5.588238) * 0.08 + fract(pixel.x * 0.618034) * 0.02 - 0.05;
            vec2 centred = uv - 0.5;
            float vignette = 1.0 - dot(centred, centred) * 0.75;
            finalColor = vec4(vec3(h * scan + grain) * vignette, 1.0);
        }
        """;
}
