namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs the renderer draws with. They use raylib's attribute names (vertexPosition, vertexNormal...)
/// and uniform names (mvp, matModel, matNormal, texture0, colDiffuse), and finalColor for the output.
/// The lit program comes in two builds: the full one, and a cheaper one for a display that draws in software
/// (<see cref="ForProfile"/>): fog per vertex and a cheaper roll-off curve.
/// </summary>
static class Shaders
{
    /// <summary><paramref name="source"/> as it is compiled for the profile: the software build defines SOFTWARE.</summary>
    public static string ForProfile(string source, bool software) =>
        software ? source.Replace("#version 330\n", "#version 330\n#define SOFTWARE\n") : source;

    /// <summary>
    /// The build of the lit fragment program for surfaces that show no reflection: without the read of the
    /// screen-space texture, which a software rasteriser pays for at every pixel even while its switch is off
    /// (measured: about a tenth of the program's cost there).
    /// </summary>
    public static string WithoutReflection(string source) => source.Replace("#version 330\n", "#version 330\n#define NO_REFLECTION\n");

    /// <summary>
    /// The build of the lit fragment program for draws lit by exactly <paramref name="count"/> lights per pixel, the
    /// first of them directional (<see cref="FixedPixelLights"/>): the same light, worked out with the lights read at
    /// fixed places. A software rasteriser reads a uniform array at an index that a loop's count decides lane by lane,
    /// which cost it about a third of the program (measured: 68 → 54 ns a pixel with two lights, 55 → 40 with one).
    /// </summary>
    public static string WithPixelLights(string source, int count) =>
        count is > 0 and <= FixedPixelLights
            ? source.Replace("#version 330\n", $"#version 330\n#define PIXEL_LIGHTS {count}\n")
            : throw new ArgumentOutOfRangeException(nameof(count), count, $"a build for 1 to {FixedPixelLights} lights per pixel");

    /// <summary>The most lights per pixel that <see cref="WithPixelLights"/> has a build for: the sun and one lamp.</summary>
    public const int FixedPixelLights = 2;

    /// <summary>
    /// The build of the lit vertex program for draws lit per vertex by exactly <paramref name="count"/> lamps, the
    /// ones after the <paramref name="first"/> lit per pixel, through fog of the mode <paramref name="fogMode"/> (the
    /// fogMode uniform's numbers): the same light and fog, with the lamps read at fixed places and the fog's curve
    /// known. A software rasteriser shades every vertex with a program in which a loop of the uniform's count reads
    /// the lamps lane by lane, and works out every fog curve the uniform could pick.
    /// </summary>
    public static string WithVertexLights(string source, int first, int count, int fogMode) =>
        first is >= 0 and <= FixedPixelLights && count >= 0 && first + count <= MaxLights && fogMode is >= 0 and <= 3
            ? source.Replace("#version 330\n", $"#version 330\n#define VERTEX_LIGHTS_FROM {first}\n#define VERTEX_LIGHTS {count}\n#define FOG_MODE {fogMode}\n")
            : throw new ArgumentOutOfRangeException(nameof(count), count, $"a build for lamps {first} to {first + count - 1} per vertex with fog {fogMode}");

    /// <summary>The instanced build of the lit vertex program: each instance's model matrix is a vertex attribute from <see cref="InstanceMatrixLocation"/> on.</summary>
    public static string Instanced(string source) => WithInstanceMatrix(source).Replace("#version 330\n", "#version 330\n#define INSTANCED\n");

    /// <summary><paramref name="source"/> with INSTANCE_MATRIX_LOCATION defined as <see cref="InstanceMatrixLocation"/>, for its instance matrix's layout.</summary>
    public static string WithInstanceMatrix(string source) =>
        source.Replace("#version 330\n", $"#version 330\n#define INSTANCE_MATRIX_LOCATION {InstanceMatrixLocation}\n");

    /// <summary>The first of the four attribute locations (one per column) of an instance's model matrix; clear of raylib's own attributes.</summary>
    public const int InstanceMatrixLocation = 12;

    /// <summary>Lights one draw can take: the first ones per pixel, the rest per vertex.</summary>
    public const int MaxLights = 16;

    // Shared by both programs: where light i comes from at p (l) and how much of it arrives there.
    const string LightMath = """

        // Most of a lamp's light falls near it and none reaches past its range.
        float falloff(float dist, float range)
        {
            float q = dist / range;
            float window = clamp(1.0 - q * q * q * q, 0.0, 1.0);
            return window * window / (1.0 + 8.0 * q * q);
        }

        float attenuation(int i, vec3 p, out vec3 l)
        {
            if (lightPos[i].w < 0.5) { l = -normalize(lightDir[i].xyz); return 1.0; }
            vec3 d = lightPos[i].xyz - p;
            float dist = length(d);
            l = d / max(dist, 1e-4);
            float att = falloff(dist, lightColor[i].w);
            if (lightPos[i].w > 1.5) {
                float c = dot(-l, normalize(lightDir[i].xyz));
                att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), c);
            }
            return att;
        }

        """;

    // How much of a surface's colour is left at that distance through the fog (fogMode and fogParams as set).
    const string FogMath = """

        float fog(float dist)
        {
            if (fogMode == 1) return clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            if (fogMode == 2) return exp(-fogParams.z * dist);
            if (fogMode == 3) return exp(-pow(fogParams.z * dist, 2.0));
            return 1.0;
        }

        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texPlacement;      // xy scale, zw offset
        #ifdef INSTANCED
        // Many copies in one draw: each one's model matrix comes with it, a column a location.
        layout(location = INSTANCE_MATRIX_LOCATION) in mat4 instanceModel;
        uniform mat4 viewProjection;
        #endif

        #define MAX_LIGHTS 16
        uniform int lit;
        uniform int pixelLights;
        uniform int vertexLights;
        uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w type (0 directional, 1 point, 2 spot)
        uniform vec4 lightColor[MAX_LIGHTS];  // rgb colour × intensity, w range
        uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction the light shines in, w cos of the spot's half angle

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragVertexLight;

        uniform vec3 viewPos;
        #ifdef FOG_MODE
        const int fogMode = FOG_MODE;   // a build for one fog curve: the others are not worked out
        #else
        uniform int fogMode;
        #endif
        uniform vec3 fogParams;
        #ifdef SOFTWARE
        out float fragFog;              // how much of the surface's own colour is left after the fog
        #endif
        """ + LightMath + FogMath + """

        vec3 light(int i, vec3 p, vec3 n)
        {
            vec3 l;
            float att = attenuation(i, p, l);
            return lightColor[i].rgb * att * max(dot(n, l), 0.0);
        }

        void main()
        {
        #ifdef INSTANCED
            fragPosition = vec3(instanceModel * vec4(vertexPosition, 1.0));
            // The normal matrix by cofactors: the inverse transpose up to its scale, whose sign a mirrored pose flips back.
            mat3 m = mat3(instanceModel);
            vec3 turned = cross(m[1], m[2]) * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y + cross(m[0], m[1]) * vertexNormal.z;
            fragNormal = normalize(turned) * sign(dot(cross(m[0], m[1]), m[2]));
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            fragTexCoord = vertexTexCoord * texPlacement.xy + texPlacement.zw;
            fragColor = vertexColor;
            fragVertexLight = vec3(0.0);
        #ifdef VERTEX_LIGHTS
            // A build for a lit draw with exactly these lamps per vertex: a loop of a known count, at fixed places.
            for (int i = VERTEX_LIGHTS_FROM; i < VERTEX_LIGHTS_FROM + VERTEX_LIGHTS; i++)
                fragVertexLight += light(i, fragPosition, fragNormal);
        #else
            if (lit == 1)
                for (int i = pixelLights; i < pixelLights + vertexLights && i < MAX_LIGHTS; i++)
                    fragVertexLight += light(i, fragPosition, fragNormal);
        #endif
        #ifdef SOFTWARE
            fragFog = fog(length(viewPos - fragPosition));
        #endif
        #ifdef INSTANCED
            gl_Position = viewProjection * vec4(fragPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragVertexLight;

        uniform sampler2D texture0;     // the main texture (white when there is none)
        uniform sampler2D texture1;     // a texture sampled in screen space ("_ReflectionTex")
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float smoothness;
        uniform float shininess;        // the specular power for this smoothness, worked out once per material
        uniform float metallic;
        uniform int lit;
        uniform int screenTexture;      // 1: mix in texture1 at this pixel's place on the screen
        uniform float reflectivity;
        uniform vec4 viewport;          // x, y, width, height of the camera's picture, in pixels

        #define MAX_LIGHTS 16
        uniform int pixelLights;
        uniform vec4 lightPos[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightDir[MAX_LIGHTS];

        uniform int fogMode;            // 0 none, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;         // start, end, density

        #ifdef SOFTWARE
        in float fragFog;
        #endif

        out vec4 finalColor;
        """ + LightMath + FogMath + """

        #ifdef PIXEL_LIGHTS
        // Light 0 when it is known to be directional: all of it arrives, from the one direction.
        float sunlight(out vec3 l)
        {
            l = -normalize(lightDir[0].xyz);
            return 1.0;
        }
        #endif

        // Bright sums of several lights roll off toward white instead of clipping flat (the software build's curve
        // has the same knee and slope without the exponential).
        vec3 rolloff(vec3 c)
        {
            const float knee = 0.85;
            vec3 over = max(c - knee, 0.0);
        #ifdef SOFTWARE
            return min(c, vec3(knee)) + over / (1.0 + over / (1.0 - knee));
        #else
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        #endif
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (lit == 1) {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 diffuse = ambient + fragVertexLight;
                vec3 specular = vec3(0.0);
        #ifdef PIXEL_LIGHTS
                // A build for exactly this many lights per pixel, the first directional: a loop of a known count
                // reads the lights at fixed places, far cheaper for a software rasteriser than one of the uniform's count.
                for (int i = 0; i < PIXEL_LIGHTS; i++) {
                    vec3 l;
                    float att = i == 0 ? sunlight(l) : attenuation(i, fragPosition, l);
        #else
                for (int i = 0; i < pixelLights && i < MAX_LIGHTS; i++) {
                    vec3 l;
                    float att = attenuation(i, fragPosition, l);
        #endif
                    float ndl = max(dot(n, l), 0.0);
                    diffuse += lightColor[i].rgb * att * ndl;
                    if (ndl > 0.0 && smoothness > 0.0) {
                        vec3 h = normalize(l + v);
                        specular += lightColor[i].rgb * att * pow(max(dot(n, h), 0.0), shininess) * smoothness * 2.0;
                    }
                }
                // Polished things catch the hall around them, most at grazing angles and from the bright ceiling;
                // metal tints what it reflects and shows less of its own colour.
                vec3 env = vec3(0.0);
                if (smoothness > 0.0) {
                    // The fifth power by products: a software rasteriser's pow is an exp and a log.
                    float grazing = 1.0 - max(dot(n, v), 0.0);
                    float grazing2 = grazing * grazing;
                    float fresnel = 0.04 + 0.96 * grazing2 * grazing2 * grazing;
                    env = ambient * (1.2 + 3.0 * clamp(reflect(-v, n).y, 0.0, 1.0)) * fresnel * smoothness * smoothness;
                }
                vec3 tint = mix(vec3(1.0), base.rgb, metallic);
                rgb = rgb * diffuse * (1.0 - 0.6 * metallic) + (specular + env) * tint;
            }
        #ifndef NO_REFLECTION
            if (screenTexture == 1) {
                vec2 uv = (gl_FragCoord.xy - viewport.xy) / viewport.zw;
                rgb = mix(rgb, texture(texture1, uv).rgb, reflectivity);
            }
        #endif
            rgb += emission;
        #ifdef SOFTWARE
            if (fogMode > 0) rgb = mix(fogColor, rgb, fragFog);
        #else
            if (fogMode > 0) rgb = mix(fogColor, rgb, fog(length(viewPos - fragPosition)));
        #endif
            finalColor = vec4(lit == 1 ? rolloff(rgb) : rgb, base.a);
        }
        """;

    /// <summary>
    /// The program of materials that ignore lights (<c>Unlit</c>, <c>Additive</c>): the lit program's colour for them
    /// (texture × colour × vertex colour, plus emission, through the fog), without its lighting. A software rasteriser
    /// pays for the whole of a program at every pixel, even for the parts a uniform switches off, so these draws do not
    /// go through the lit one.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texPlacement;      // xy scale, zw offset
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogParams;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef SOFTWARE
        out float fragFog;
        #else
        out vec3 fragPosition;
        #endif
        """ + FogMath + """

        void main()
        {
            fragTexCoord = vertexTexCoord * texPlacement.xy + texPlacement.zw;
            fragColor = vertexColor;
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef SOFTWARE
            fragFog = fog(length(viewPos - p));
        #else
            fragPosition = p;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <inheritdoc cref="UnlitVertex"/>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef SOFTWARE
        in float fragFog;
        #else
        in vec3 fragPosition;
        #endif

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        out vec4 finalColor;
        """ + FogMath + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb + emission;
        #ifdef SOFTWARE
            if (fogMode > 0) rgb = mix(fogColor, rgb, fragFog);
        #else
            if (fogMode > 0) rgb = mix(fogColor, rgb, fog(length(viewPos - fragPosition)));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>A full-picture quad whose colour comes from the direction it looks in: the sky gradient.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform float skyDepth;         // 1: on the far plane, to be drawn behind what is already there
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, skyDepth, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProjection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec4 nearP = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 farP = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyBottom, pow(-y, 0.6));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The stretch of the reduced 3D picture (texture0, filtered) with the HUD's own picture over it in the same pass:
    /// the HUD's pixels are the window's one for one and premultiplied, so each is its colour plus what its opacity
    /// leaves of the 3D picture under it. Used with raylib's own vertex program.
    /// </summary>
    public const string HudOverSceneFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D hud;
        out vec4 finalColor;
        void main()
        {
            vec4 h = texelFetch(hud, ivec2(gl_FragCoord.xy), 0);
            vec4 s = texture(texture0, fragTexCoord);
            finalColor = vec4(h.rgb + (1.0 - h.a) * s.rgb, h.a + (1.0 - h.a) * s.a);
        }
        """;
}
