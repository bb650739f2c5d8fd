namespace Overtime.Render;

internal static class Shaders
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Forward lighting for a handful of lights: dark ambient, point lights with a soft window, one spot light
    // (the flashlight), emissive, exponential fog and, when asked, light scattered by the fog inside the spot cone.
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float uvFlipY;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform float emissive;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec4 spotColor;
        uniform vec2 spotCone;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shafts;
        out vec4 finalColor;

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

        float ign(vec2 p)
        {
            // Interleaved gradient noise: a fine, even dither that reads as smooth once blended.
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }

        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, mix(fragTexCoord.y, 1.0 - fragTexCoord.y, uvFlipY));
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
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
                specular += lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), 32.0) * a * 0.15;
            }

            if (spotOn == 1)
            {
                vec3 l = spotPos - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                float s = spotFactor(fragPosition);
                diffuse += spotColor.rgb * max(dot(n, l), 0.0) * s;
                specular += spotColor.rgb * pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * s * 0.25;
            }

            vec3 colour = base.rgb * diffuse + specular + base.rgb * emissive;
            float fog = 1.0 - exp(-fogDensity * viewDist);
            colour = mix(colour, fogColor, fog);

            if (spotOn == 1 && shafts == 1 && fogDensity > 0.0)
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
                    scatter += spotFactor(p) * exp(-fogDensity * stepLen * float(k));
                }
                colour += spotColor.rgb * scatter * stepLen * fogDensity * 0.45;
            }

            finalColor = vec4(colour, base.a);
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

    // Ambient occlusion from depth, colour grading (exposure in stops, temperature), a soft shoulder so bright
    // flashes do not clip hard, vignette, and motion blur as a blend with the previous graded frame.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform sampler2D historyTex;
        uniform vec2 texel;
        uniform vec2 nearFar;
        uniform float exposure;
        uniform float temperature;
        uniform float aoIntensity;
        uniform float blurAmount;
        uniform float vignette;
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

        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            if (aoIntensity > 0.0)
            {
                c *= 1.0 - clamp(occlusion(uv) * 0.6 * aoIntensity, 0.0, 0.9);
            }
            c *= exp2(exposure);
            float t = temperature / 100.0;
            c *= vec3(1.0 + 0.18 * t, 1.0 + 0.02 * t, 1.0 - 0.18 * t);
            c = shoulder(max(c, 0.0));
            vec2 q = uv - 0.5;
            c *= 1.0 - vignette * smoothstep(0.2, 0.75, dot(q, q) * 2.0);
            vec3 previous = texture(historyTex, uv).rgb;
            c = mix(c, previous, blurAmount);
            finalColor = vec4(c, 1.0);
        }
        """;

    // FXAA 3.11-style edge filter on the graded image, sampled while scaling up to the window.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 rgbM = texture(texture0, uv).rgb;
            vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * 0.125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
