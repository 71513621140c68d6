/*
 * Holds GLSL source as C# strings for three vertex and fragment pairs: lit geometry, a depth pass
 * and a sky background. The depth pair renders the scene from the light, and the lit fragment
 * program compares against that result through shadowMap, so the depth pass has to run before lit
 * drawing whenever shadowOn is 1. The lit and depth vertex texts contain the token INSTANCES and
 * become valid GLSL only after LitVertexFor or DepthVertexFor puts a number in its place. The sky
 * pair stands alone and works out its colour per pixel from the camera axes.
 */
namespace Paradrop.Desktop;

/// <summary>The GLSL 330 programs: lit surfaces (directional + ambient + point lights + fog) and the sky.</summary>
internal static class Shaders
{
    /// <summary>
    /// LitFragment spells this number out as a literal 8 in its three point light arrays and its
    /// loop bound, so a change here must be repeated there.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>Objects drawn per instanced draw call (one model matrix each in a uniform array).</summary>
    public const int MaxInstances = 64;

    /// <summary>The lit vertex program for a number of instances per call.</summary>
    public static string LitVertexFor(int instances) => LitVertex.Replace("INSTANCES", instances.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// gl_InstanceID picks the matrix, so one draw call must not exceed the count substituted for
    /// INSTANCES. For the normal, a uniform scale of 2 gives s2 = 4, and 2 / 4 = 0.5 is the inverse
    /// scale wanted; the 1e-12 floor avoids dividing by zero on an axis scaled to nothing. The
    /// result is not unit length, so LitFragment normalizes it again after interpolation.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        uniform mat4 instModel[INSTANCES];
        uniform vec4 texST;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        out vec4 fragLight;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            mat4 model = instModel[gl_InstanceID];
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            // The inverse transpose of rotation x scale without inverting: divide by the squared
            // scale of each axis (exact unless a parent's non-uniform scale shears the child).
            mat3 m3 = mat3(model);
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            fragNormal = m3 * (vertexNormal / max(s2, vec3(1e-12)));
            fragColor = vertexColor;
            // Looked up a little off the surface along its normal: no self-shadowing stripes.
            fragLight = lightViewProj * vec4(world.xyz + normalize(fragNormal) * shadowNormalOffset, 1.0);
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// dirLightDir and pointSpot.xyz point the way the light travels and must arrive at unit
    /// length, since neither is normalized here. Point light falloff is squared: at distance 5 of
    /// range 10 it is 0.5 * 0.5 = 0.25. pointSpot.w is the cosine of the cone's edge, and zero or
    /// less means no cone; with 0.5 the light rises from nothing at 0.5 to full at 0.6. Emission is
    /// added to unlit surfaces too, and before fog, so fog hides it. fogParams holds start, end and
    /// an on switch: with 10 and 50, distance 30 keeps half the surface colour.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 dirLightDir;
        uniform vec3 dirLightColor;
        uniform sampler2D shadowMap;
        uniform int shadowOn;
        uniform vec2 shadowTexel;
        in vec4 fragLight;
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec3 pointColor[8];
        uniform vec4 pointSpot[8];
        uniform vec3 emission;
        uniform int unlit;
        uniform int twoSided;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 col;
            if (unlit == 1) {
                col = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 toEye = viewPos - fragPos;
                if (twoSided == 1 && dot(n, toEye) < 0.0) n = -n;
                float sun = max(dot(n, -dirLightDir), 0.0);
                if (shadowOn == 1 && sun > 0.0) {
                    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) {
                        // One look-up: a software rasterizer pays dearly for every texture fetch.
                        float lit = p.z - 0.0008 <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
                        // Shadows fade out toward the edge of the shadowed area.
                        vec2 e = abs(p.xy - 0.5) * 2.0;
                        float fade = smoothstep(0.8, 1.0, max(e.x, e.y));
                        sun *= mix(lit, 1.0, fade);
                    }
                }
                vec3 light = ambient + dirLightColor * sun;
                for (int i = 0; i < 8; i++) {
                    if (i >= pointCount) break;
                    vec3 d = pointPosRange[i].xyz - fragPos;
                    float dist = length(d);
                    float range = pointPosRange[i].w;
                    if (dist >= range) continue;
                    vec3 l = d / max(dist, 0.0001);
                    float att = 1.0 - dist / range;
                    att *= att;
                    if (pointSpot[i].w > 0.0) {
                        float c = dot(-l, pointSpot[i].xyz);
                        att *= smoothstep(pointSpot[i].w, mix(pointSpot[i].w, 1.0, 0.2), c);
                    }
                    light += pointColor[i] * att * max(dot(n, l), 0.0);
                }
                col = base.rgb * light;
            }
            col += emission;
            if (fogParams.z > 0.5) {
                float dist = length(viewPos - fragPos);
                float f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Depth only, from the sun, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matViewProj;
        uniform mat4 instModel[INSTANCES];
        void main() { gl_Position = matViewProj * (instModel[gl_InstanceID] * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The constant colour carries no information; the depth comes from gl_Position through the
    /// normal depth write, as gl_FragDepth is not set.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Fills in the array size just as LitVertexFor does; the invariant culture keeps the number in
    /// a form GLSL can parse.
    /// </summary>
    public static string DepthVertexFor(int instances) => DepthVertex.Replace("INSTANCES", instances.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Only positions the geometry that covers the sky; nothing is passed on, because SkyFragment
    /// derives its colour from the pixel's window position.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// viewport holds origin and size in pixels: with origin 0 and width 800, pixel 600 gives ndc.x
    /// = 0.5. camRight and camUp must already be scaled to the view's half width and half height at
    /// the length of camForward, as no field of view is applied here. The powers below 1 make the
    /// colour change fastest near the horizon: y = 0.1 is already about 25% of the way to skyTop.
    /// Below it y is negated first, since pow is undefined for a negative base.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main() {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyBottom, pow(-y, 0.4));
            finalColor = vec4(c, 1.0);
        }
        """;
}
