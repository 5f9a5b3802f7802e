namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>The GLSL 330 programs of the renderer. Positions and normals stay in world space (the game's axes).</summary>
public static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 farWall;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The view ends at an upright wall across the ground, not at a plane tilted with the camera.
            gl_ClipDistance[0] = farWall.w - dot(fragPos.xz, farWall.xy);
        }
        """;

    /// <summary>
    /// The lit program, in variants: sun and ambient from sky and ground (with an extra fill for materials that must
    /// stand out of the dark) always; with <paramref name="textured"/> the material's texture (without it, vertex and
    /// material colours alone: most of the city is painted by its vertices on a plain white texture); with
    /// <paramref name="fog"/> the fog; with <paramref name="ground"/> the street lamps' light from the ground
    /// light map (texture1, over groundRect: corner, 1 / extent); with <paramref name="lightSlots"/> that many local
    /// lights (points and spots that fade smoothly out to their range, faces turned a little away still catching
    /// some); when <paramref name="glossy"/>, highlights from every light and a sheen of the sky at glancing angles.
    /// A software rasteriser pays on every pixel for every loop, branch and texture fetch a program has, used or not,
    /// and reads uniform arrays by a varying index slowly, so each variant holds only what it needs and a fixed light
    /// count.
    /// </summary>
    public static string LitFragmentFor(bool glossy, bool ground, int lightSlots, bool textured, bool fog) =>
        "#version 330\n#define GLOSSY " + Flag(glossy) + "\n#define GROUND " + Flag(ground) +
        "\n#define LIGHTS " + lightSlots.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        "\n#define TEXTURED " + Flag(textured) + "\n#define FOG " + Flag(fog) + "\n" + LitBody;

    private static string Flag(bool on) => on ? "1" : "0";

    /// <summary>The plain variant: matte, textured, fogged, lit by sun, sky and emission only.</summary>
    public static string LitFragment { get; } = LitFragmentFor(glossy: false, ground: false, lightSlots: 0, textured: true, fog: true);

    private const string LitBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 groundRect;
        uniform vec3 groundLight;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform float unlit;
        uniform float gloss;
        uniform float fill;
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float d = length(toEye);
            vec3 v = toEye / max(d, 1e-4);
            float sky = 0.75 + 0.25 * n.y;
            vec3 diffuse = ambient * (sky + fill) + sunColor * max(dot(n, -sunDir), 0.0);
            vec3 shine = vec3(0.0);
        #if GLOSSY
            float power = 12.0 + 100.0 * gloss;
            shine = sunColor * pow(max(dot(n, normalize(v - sunDir)), 0.0), power);
        #endif
        #if GROUND
            vec2 uv = (fragPos.xz - groundRect.xy) * groundRect.zw;
            float onMap = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0) * step(d, groundLight.z);
            float low = 1.0 - smoothstep(groundLight.y * 0.55, groundLight.y, fragPos.y);
            diffuse += texture(texture1, uv).rgb * (groundLight.x * onMap * low * max((n.y + 0.6) / 1.6, 0.0));
        #endif
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toLight = lightPos[i].xyz - fragPos;
                float d2 = dot(toLight, toLight);
                float r2 = lightPos[i].w * lightPos[i].w;
                vec3 l = toLight * inversesqrt(max(d2, 1e-4));
                float fall = max(1.0 - d2 / r2, 0.0);
                float reach = fall * fall;
                if (lightDir[i].w > -1.5) reach *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.7), dot(-l, lightDir[i].xyz));
                vec3 c = lightColor[i].rgb * reach;
                float wrap = lightColor[i].a;
                diffuse += c * max((dot(n, l) + wrap) / (1.0 + wrap), 0.0);
        #if GLOSSY
                shine += c * pow(max(dot(n, normalize(l + v)), 0.0), power);
        #endif
            }
        #endif
            vec3 lit = base.rgb * mix(diffuse, vec3(1.0), unlit) + emission.rgb;
        #if GLOSSY
            vec3 r = reflect(-v, n);
            vec3 env = mix(fogColor, skyColor, clamp(r.y * 1.6, 0.0, 1.0)) * (r.y < -0.05 ? 0.35 : 1.0);
            float fresnel = 0.04 + 0.5 * pow(1.0 - max(dot(n, v), 0.0), 4.0);
            lit += (env * fresnel + shine * 0.7) * gloss;
        #endif
        #if FOG
            float fog = exp(-(fogDensity * d) * (fogDensity * d));
            lit = mix(fogColor, lit, fog);
        #endif
            finalColor = vec4(lit, base.a);
        }
        """;

    public const string ScreenVertex = """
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
            // On the far plane: drawn after the opaque scene, the sky only shades the pixels nothing covers.
            gl_Position.z = gl_Position.w;
        }
        """;

    /// <summary>The sky: a view ray per pixel from the camera's axes, a gradient, the sun and value-noise clouds.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 viewport;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform float coverage;
        uniform vec3 cloudColor;
        uniform float stars;
        uniform float time;
        out vec4 finalColor;

        // A hash of multiplies and fractions only: a sine costs a software rasteriser many times more, and the
        // clouds take sixteen of these a pixel.
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0; float a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }
        void main()
        {
            vec2 ndc = vec2((gl_FragCoord.x - viewport.x) / viewport.z, (gl_FragCoord.y - viewport.y) / viewport.w) * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float h = d.y;
            vec3 col = h > 0.0 ? mix(horizon, zenith, pow(h, 0.55)) : mix(horizon, ground, clamp(-h * 25.0, 0.0, 1.0));
            if (h > 0.0 && stars > 0.0)
            {
                vec2 g = floor(vec2(atan(d.z, d.x) * 220.0, h * 260.0));
                float s = hash(g);
                col += vec3(step(0.996, s) * stars * (0.5 + 0.5 * hash(g + 3.1)));
            }
            float c = dot(d, sunDirection);
            float disc = smoothstep(sunCos - 0.00025, sunCos + 0.00025, c);
            // Whole powers of the sun's closeness by squaring: a software rasteriser turns pow into a log and an exp.
            float c1 = max(c, 0.0);
            float c2 = c1 * c1; float c4 = c2 * c2; float c8 = c4 * c4; float c16 = c8 * c8; float c32 = c16 * c16;
            float c256 = c32 * c32; c256 *= c256; c256 *= c256;
            float glow = c256 * c32 * c8 * c4 * 0.6 + c8 * c4 * 0.18;
            float above = smoothstep(-0.04, 0.01, h);
            col += sunColor * (disc * 1.6 + glow) * above;
            if (h > 0.0 && coverage > 0.001)
            {
                vec2 p = d.xz / (h + 0.08) * 1.3 + vec2(time * 0.01, time * 0.004);
                float n = fbm(p);
                float edge = 1.0 - coverage;
                float amount = smoothstep(edge - 0.05, edge + 0.3, n) * smoothstep(0.0, 0.18, h);
                vec3 shade = cloudColor * (0.78 + 0.3 * n) + sunColor * c8 * 0.25;
                col = mix(col, shade, amount * 0.92);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>One direction of a separable Gaussian blur (run across, then down), with an optional vignette.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                c += texture(texture0, fragTexCoord + step * float(i)).rgb * w[i];
                c += texture(texture0, fragTexCoord - step * float(i)).rgb * w[i];
            }
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - vignette * smoothstep(0.2, 0.75, dot(d, d) * 2.0);
            finalColor = vec4(c, 1.0);
        }
        """;
}
