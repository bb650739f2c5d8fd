namespace Overtime.Render;

public static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float uvScale;
        uniform float uvCurved;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragMatUv;
        void main()
        {
            // Material pictures are laid on in metres: the shape's own axes scaled by its size, projected along
            // the face's axis (a box, a plane), or around it for round shapes, so a long wall is not stretched.
            vec3 size = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            vec3 p = vertexPosition * size;
            vec3 a = abs(vertexNormal);
            vec2 box = a.y > a.x && a.y > a.z ? p.xz : (a.x > a.z ? vec2(p.z * -sign(vertexNormal.x), -p.y) : vec2(p.x * sign(vertexNormal.z), -p.y));
            vec2 around = vertexTexCoord * vec2(3.14159 * size.x, 2.0 * size.y);
            // A scale of 0 is a decal: its picture once across the shape.
            fragMatUv = mix(mix(box, around, uvCurved) * uvScale, vertexTexCoord, step(uvScale, 0.0));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Forward lighting for a handful of lights: dark ambient, point lights with a soft window, one spot light
    // (the flashlight), emissive, exponential fog and, when asked, light scattered by the fog inside the spot cone.
    // The optional parts are compiled in or out (TEXTURED, SPOT, SHAFTS; see WithDefines): a software rasteriser
    // runs both sides of an if, even one on a uniform, so a switched-off part would still cost its full price.
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec2 fragMatUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform float emissive;
        uniform float uvScale;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec4 spotColor;
        uniform vec2 spotCone;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float dust;
        uniform float time;
        uniform sampler2D shadowMap;
        uniform mat4 shadowMatrix;
        uniform float shadowTexel;
        out vec4 finalColor;

        // How much of the flashlight reaches p: 1 lit, 0 behind something, from four taps of its depth map.
        float spotShadow(vec3 p, vec3 n)
        {
        #ifdef SHADOW
            vec4 ls = shadowMatrix * vec4(p + n * 0.02, 1.0);
            vec3 q = ls.xyz / max(ls.w, 1e-4);
            vec2 uv = q.xy * 0.5 + 0.5;
            float depth = q.z * 0.5 + 0.5 - 0.0008;
            float lit = 0.0;
            lit += step(depth, texture(shadowMap, uv + vec2(-0.5, -0.5) * shadowTexel).r);
            lit += step(depth, texture(shadowMap, uv + vec2(0.5, -0.5) * shadowTexel).r);
            lit += step(depth, texture(shadowMap, uv + vec2(-0.5, 0.5) * shadowTexel).r);
            lit += step(depth, texture(shadowMap, uv + vec2(0.5, 0.5) * shadowTexel).r);
            return ls.w > 0.0 ? lit * 0.25 : 1.0;
        #else
            return 1.0;
        #endif
        }

        float windowed(float d, float range)
        {
            float x = clamp(d / range, 0.0, 1.0);
            float w = 1.0 - x * x;
            return w * w / (1.0 + 4.0 * x * x);
        }

        float spotFactor(vec3 p)
        {
            vec3 toP = p - spotPos;
            float d = length(toP);
            float c = dot(toP / max(d, 1e-4), spotDir);
            return smoothstep(spotCone.x, spotCone.y, c) * windowed(d, spotColor.w);
        }

        // Fixed specular powers by squaring: far cheaper than pow() on a software rasteriser, and the same value.
        float pow24(float x) { float x2 = x * x; float x4 = x2 * x2; float x8 = x4 * x4; return x8 * x8 * x8; }
        float pow32(float x) { float x2 = x * x; float x4 = x2 * x2; float x8 = x4 * x4; float x16 = x8 * x8; return x16 * x16; }

        float ign(vec2 p)
        {
            // Interleaved gradient noise: a fine, even dither that reads as smooth once blended.
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            // Game-drawn textures are render targets, stored bottom-up.
            base *= texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
        #endif
            float gloss = 1.0;
        #ifdef MATERIAL
            // The material shades the shape's colour; its fourth channel is how glossy the surface is there.
            vec4 surface = texture(texture0, fragMatUv);
            // A decal (scale 0) is its own colour, as much of it as its fourth channel covers.
            float decal = step(uvScale, 0.0);
            base.rgb *= surface.rgb;
            base.a *= mix(1.0, surface.a, decal);
            gloss = mix(2.0 * surface.a, 0.3, decal);
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toView = viewPos - fragPosition;
            float viewDist = length(toView);
            vec3 v = toView / max(viewDist, 1e-4);

            // A touch of sky-versus-ground in the ambient keeps flat-coloured shapes readable in the dark.
            vec3 diffuse = ambient * (0.75 + 0.25 * n.y);
            vec3 specular = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = lightPos[i] - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                float a = windowed(d, lightColor[i].w);
                float wrap = max((dot(n, l) + 0.2) / 1.2, 0.0);
                diffuse += lightColor[i].rgb * wrap * a;
                specular += lightColor[i].rgb * pow32(max(dot(n, normalize(l + v)), 0.0)) * a * 0.15 * gloss;
            }

        #ifdef SPOT
            {
                vec3 l = spotPos - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                float s = spotFactor(fragPosition) * spotShadow(fragPosition, n);
                diffuse += spotColor.rgb * max(dot(n, l), 0.0) * s;
                specular += spotColor.rgb * pow24(max(dot(n, normalize(l + v)), 0.0)) * s * 0.25 * gloss;
            }
        #endif

            vec3 colour = base.rgb * diffuse + specular + base.rgb * emissive;
            float fog = 1.0 - exp(-fogDensity * viewDist);
            colour = mix(colour, fogColor, fog);

        #if defined(SPOT) && defined(SHAFTS)
            if (fogDensity > 0.0)
            {
                // March the view ray through the cone and add the light the fog throws back.
                const int STEPS = 10;
                float len = min(viewDist, spotColor.w);
                float jitter = ign(gl_FragCoord.xy);
                float stepLen = len / float(STEPS);
                float scatter = 0.0;
                for (int k = 0; k < STEPS; k++)
                {
                    vec3 p = viewPos - v * (stepLen * (float(k) + jitter));
                    // Motes: a sparse drifting lattice of specks that catch the beam.
                    vec3 cell = floor(p * 24.0 + vec3(0.0, time * 0.5, time * 0.3));
                    float mote = step(0.996, fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453));
                    scatter += spotFactor(p) * exp(-fogDensity * stepLen * float(k)) * (1.0 + dust * mote * 12.0);
                }
                colour += spotColor.rgb * scatter * stepLen * fogDensity * 0.45;
            }
        #endif

            finalColor = vec4(colour, base.a);
        }
        """;

    // Depth only, for the flashlight's shadow map.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // Inverted hull: the mesh is drawn a little larger, front faces culled, in the outline colour.
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(colDiffuse.rgb, fogColor, fog * 0.5), colDiffuse.a);
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Exposure in stops, white balance, the room's tint and saturation, a soft shoulder so bright flashes do not
    // clip hard, the vignette and the player's brightness. With FILM: moving grain, and colour fringes towards the
    // edges (see sampleFilm).
    private const string Grading = """
        uniform float exposure;
        uniform float temperature;
        uniform float vignette;
        uniform float gamma;
        uniform vec3 tint;
        uniform float saturation;
        uniform float grain;
        uniform float aberration;
        uniform float time;

        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }

        vec3 grade(vec3 c, vec2 uv)
        {
            c *= exp2(exposure);
            float t = temperature / 100.0;
            c *= vec3(1.0 + 0.18 * t, 1.0 + 0.02 * t, 1.0 - 0.18 * t) * tint;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = max(mix(vec3(grey), c, saturation), 0.0);
            c = shoulder(c);
            vec2 q = uv - 0.5;
            c *= 1.0 - vignette * smoothstep(0.2, 0.75, dot(q, q) * 2.0);
        #ifdef FILM
            // Grain is strongest in the mid-tones, as on film, and moves every frame.
            float n = fract(sin(dot(gl_FragCoord.xy + fract(time * 7.31) * 113.0, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            float l = dot(c, vec3(0.333));
            c += n * grain * 0.09 * (0.35 + l * (1.0 - l) * 2.6);
        #endif
            // The player's brightness: a power curve that lifts the darks and leaves black and white in place.
            return pow(max(c, 0.0), vec3(1.0 / max(gamma, 0.01)));
        }

        // The scene's colour at uv; with FILM the red and blue are taken a little apart towards the edges.
        vec3 sampleFilm(sampler2D image, vec2 uv)
        {
        #ifdef FILM
            vec2 d = (uv - 0.5) * aberration * 0.008;
            return vec3(texture(image, uv + d).r, texture(image, uv).g, texture(image, uv - d).b);
        #else
            return texture(image, uv).rgb;
        #endif
        }

        """;

    // Ambient occlusion from depth, colour grading (exposure in stops, temperature), a soft shoulder so bright
    // flashes do not clip hard, vignette, and camera motion blur (see MotionBlur): the picture sampled along each
    // pixel's path since the last frame.
    public const string PostFragment = """
        #version 330

        """ + Grading + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform vec2 texel;
        uniform vec2 nearFar;
        uniform float aoIntensity;
        uniform float blurAmount;
        uniform mat4 reprojection;
        out vec4 finalColor;

        float linearDepth(vec2 uv)
        {
            float z = texture(depthTex, uv).r * 2.0 - 1.0;
            float n = nearFar.x, f = nearFar.y;
            return 2.0 * n * f / (f + n - z * (f - n));
        }

        // Crease darkening from depth alone: for each pair of opposite samples, the depth a flat surface through
        // both would have here (planes are linear in 1/z on screen). A point behind that is in a concave corner.
        float occlusion(vec2 uv)
        {
            float centre = linearDepth(uv);
            if (centre > nearFar.y * 0.95) return 0.0;
            float radius = clamp(0.5 / centre, 0.006, 0.06);
            const int PAIRS = 6;
            float occ = 0.0;
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            for (int i = 0; i < PAIRS; i++)
            {
                float a = (float(i) + noise) * 3.14159265 / float(PAIRS);
                float r = radius * (0.3 + 0.7 * fract(noise + float(i) * 0.618034));
                vec2 offset = vec2(cos(a), sin(a)) * r * vec2(texel.x / texel.y, 1.0);
                float d1 = linearDepth(uv + offset);
                float d2 = linearDepth(uv - offset);
                float planeDepth = 2.0 / (1.0 / d1 + 1.0 / d2);
                float diff = centre - planeDepth;

                // A pair that reaches onto something far in front or behind is an edge, not a corner.
                float reach = max(abs(d1 - centre), abs(d2 - centre));
                float inRange = 1.0 - smoothstep(0.15, 0.3, reach);
                occ += smoothstep(0.01, 0.08, diff) * inRange;
            }
            return occ / float(PAIRS);
        }

        // Interleaved gradient noise: a different offset for each pixel, steady from frame to frame.
        float pixelNoise()
        {
            return fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
        }

        // The picture along the pixel's path since the last frame, centred on where it is now.
        vec3 streak(vec2 uv)
        {
            vec4 prev = reprojection * vec4(uv * 2.0 - 1.0, texture(depthTex, uv).r * 2.0 - 1.0, 1.0);
            if (abs(prev.w) < 1e-6) return sampleFilm(texture0, uv);
            vec2 path = (prev.xy / prev.w * 0.5 + 0.5 - uv) * blurAmount;
            float len = length(path);
            if (len > MAX_STREAK) path *= MAX_STREAK / len;
            if (len < texel.x) return sampleFilm(texture0, uv);
            // Samples about two pixels apart, at most TAPS: a still or slow view costs next to nothing.
            int taps = int(clamp(ceil(len / (2.0 * texel.x)), 2.0, float(TAPS)));
            vec3 sum = vec3(0.0);
            float jitter = pixelNoise();
            for (int i = 0; i < TAPS; i++)
            {
                if (i >= taps) break;
                float t = (float(i) + jitter) / float(taps) - 0.5;
                sum += texture(texture0, clamp(uv + path * t, texel, 1.0 - texel)).rgb;
            }
            return sum / float(taps);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
        #ifdef BLUR
            vec3 c = streak(uv);
        #else
            vec3 c = sampleFilm(texture0, uv);
        #endif
        #ifdef OCCLUSION
            c *= 1.0 - clamp(occlusion(uv) * 0.6 * aoIntensity, 0.0, 0.9);
        #endif
            c = grade(c, uv);
            finalColor = vec4(c, 1.0);
        }
        """;

    // FXAA 3.11-style edge filter, sampled while scaling up to the window.
    private const string FxaaFunction = """
        uniform vec2 texel;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 fxaa(sampler2D image, vec2 uv)
        {
            vec3 rgbM = texture(image, uv).rgb;
            vec3 rgbNW = texture(image, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(image, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(image, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(image, uv + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * 0.125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(image, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(image, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(image, uv - dir * 0.5).rgb + texture(image, uv + dir * 0.5).rgb);
            float lB = luma(b);
            return (lB < lMin || lB > lMax) ? a : b;
        }

        """;

    // Anti-aliasing alone, on an image that is already graded.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """ + FxaaFunction + """
        void main()
        {
            finalColor = vec4(fxaa(texture0, fragTexCoord), 1.0);
        }
        """;

    // The one pass most frames need: the scene image graded (and anti-aliased when asked) straight onto the window.
    public const string PresentFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """ + FxaaFunction + Grading + """
        void main()
        {
            vec2 uv = fragTexCoord;
        #ifdef ANTI_ALIASING
            vec3 c = fxaa(texture0, uv);
        #else
            vec3 c = sampleFilm(texture0, uv);
        #endif
            finalColor = vec4(grade(c, uv), 1.0);
        }
        """;

    /// <summary>The source with a #define line for each name, placed right after its #version line.</summary>
    public static string WithDefines(string source, params ReadOnlySpan<string> defines)
    {
        ArgumentNullException.ThrowIfNull(source);
        int lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        if (lineEnd < 0 || defines.IsEmpty)
        {
            return source;
        }

        var text = new System.Text.StringBuilder(source.Length + (defines.Length * 24));
        text.Append(source, 0, lineEnd + 1);
        foreach (var name in defines)
        {
            text.Append("#define ").Append(name).Append('\n');
        }

        return text.Append(source, lineEnd + 1, source.Length - lineEnd - 1).ToString();
    }
}
