/*
 * Holds shader programs as plain strings, which the graphics driver compiles at run time, so a
 * mistake in them shows up only when a shader is loaded, not when the C# is built. Within a
 * program, the vertex stage's outputs must match the fragment stage's inputs by name and type.
 * Uniforms are the other contract: C# code looks them up by their spelling, as RaylibUIRenderer
 * does for the UI pair. The world pair reads a depth map as seen from the light, which the
 * depth-only pair is written to fill. The sky and UI fragments work from the pixel's own window
 * position instead of an interpolated one.
 */
namespace Engine.Rendering.Raylib;

/// <summary>GLSL 3.30 sources of the world and UI shaders.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Hands the fragment stage world position, normal, texture coordinates and a shadow-map
    /// position. The normal is multiplied with w = 0, so translation cannot affect it, and is
    /// normalised again per pixel. fragShadow maps light space from -1..1 to 0..1 (0.5 becomes
    /// 0.75) without dividing by w, so lightVP has to be an orthographic transform. The normal
    /// offset shifts only that lookup; gl_Position uses the untouched vertex. uvTransform scales by
    /// xy, then adds zw: 0.5 with scale 2 and offset 0.25 gives 1.25. The attribute names, mvp,
    /// matModel and matNormal are ones raylib binds by itself.
    /// </summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragPos;
        out vec3 fragShadow;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // Looked up a little off the surface, so a face does not shadow itself in stripes.
            vec4 lp = lightVP * vec4(fragPos + normalize(fragNormal) * normalOffset, 1.0);
            fragShadow = lp.xyz * 0.5 + 0.5;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// shadowParams holds the map's size in texels, the depth bias, and the distances where shadows
    /// start and finish fading. sunlight returns 1 for full sun, also outside the map. Its wide
    /// weights add up to 2 per axis (0.75 + 1 + 0.25 for f = 0.25), hence the division by 4.
    /// Diffuse light wraps past the horizon: ndl -0.3 gives 0, 0.35 gives 0.5 and 1 gives 1, so
    /// below -0.3 the shadow lookup is skipped. Normals facing away from the viewer are flipped,
    /// lighting both sides. Fog is squared, so halfway through its range it covers a quarter, and
    /// an empty range turns it off.
    /// </summary>
    public const string WorldFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragShadow;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float smoothness;
        uniform int lit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform int shadowWide;
        uniform vec4 shadowParams;
        uniform float shadowedDirect;
        out vec4 finalColor;

        // Soft edges over two texels from nine depth comparisons, or over one from four (a coarser map's
        // texel is already as wide as two of the fine one's).
        float sunlight(float dist)
        {
            if (shadowsOn == 0 || dist > shadowParams.w) return 1.0;
            vec3 s = fragShadow;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float size = shadowParams.x;
            int last = int(size) - 1;
            float depth = s.z - shadowParams.y;
            float lit = 0.0;
            if (shadowWide == 1)
            {
                // Texels c, c + 1 and c + 2 weighed (1 - f, 1, f) centre on the point itself.
                vec2 st = s.xy * size - 1.0;
                vec2 cell = floor(st);
                vec2 f = st - cell;
                ivec2 origin = ivec2(cell);
                // A 2 x 2 box of bilinear comparisons: each texel of the 3 x 3 it covers weighed by its share.
                float wx[3] = float[3](1.0 - f.x, 1.0, f.x);
                float wy[3] = float[3](1.0 - f.y, 1.0, f.y);
                for (int j = 0; j < 3; j++)
                    for (int i = 0; i < 3; i++)
                    {
                        ivec2 at = clamp(origin + ivec2(i, j), ivec2(0), ivec2(last));
                        lit += wx[i] * wy[j] * step(depth, texelFetch(shadowMap, at, 0).r);
                    }
                lit /= 4.0;
            }
            else
            {
                // One bilinear comparison of the four texels round the point.
                vec2 st = s.xy * size - 0.5;
                vec2 cell = floor(st);
                vec2 f = st - cell;
                ivec2 o = ivec2(cell);
                float a = step(depth, texelFetch(shadowMap, clamp(o, ivec2(0), ivec2(last)), 0).r);
                float b = step(depth, texelFetch(shadowMap, clamp(o + ivec2(1, 0), ivec2(0), ivec2(last)), 0).r);
                float c = step(depth, texelFetch(shadowMap, clamp(o + ivec2(0, 1), ivec2(0), ivec2(last)), 0).r);
                float d = step(depth, texelFetch(shadowMap, clamp(o + ivec2(1, 1), ivec2(0), ivec2(last)), 0).r);
                lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            }
            float fade = smoothstep(shadowParams.z, shadowParams.w, dist);
            return mix(lit, 1.0, fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 v = normalize(viewPos - fragPos);
            vec3 col = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, v) < 0.0) n = -n;
                vec3 l = normalize(-lightDir);
                float ndl = dot(n, l);
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float sun = ndl > -0.3 ? sunlight(length(viewPos - fragPos)) : 1.0;
                diffuse *= mix(shadowedDirect, 1.0, sun);
                vec3 h = normalize(l + v);
                float shininess = mix(10.0, 110.0, smoothness);
                float specular = pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.8 * step(0.0, ndl) * sun;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
                col = base.rgb * (ambient + lightColor * diffuse) + lightColor * specular + ambientSky * rim * base.rgb;
            }
            col += emission;
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((length(viewPos - fragPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                col = mix(col, fogColor, fog * fog);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The shadow map's pass: depth only, as the sun sees it.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The empty main is enough: the GPU writes depth from gl_Position without any colour output.
    /// It is still spelled out because raylib puts its default fragment shader in place of a
    /// missing one. WorldFragment compares these depths with its own fragShadow.z, so DepthVertex's
    /// mvp has to combine the model matrix with the same light transform that WorldVertex receives
    /// as lightVP; otherwise shadows would land in the wrong place. With no texture read and no
    /// discard here, a transparent part of a surface casts the same shadow as a solid one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>
    /// The sky behind the world, per pixel along the view ray: the gradient by how steeply the ray
    /// looks down, and soft clouds on a layer far below the track that slide past as the camera
    /// moves and fade into the haze with distance.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 screenSize;
        uniform vec3 eye;
        uniform vec3 forward;
        uniform vec3 right;
        uniform vec3 up;
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform vec2 pitchRange;
        uniform float cloudHeight;
        uniform float cloudCover;
        uniform sampler2D cloudNoise;
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(forward + right * ndc.x + up * ndc.y);
            float t = smoothstep(pitchRange.x, pitchRange.y, dir.y);
            vec3 col = mix(bottomColor, topColor, t);
            float below = eye.y - cloudHeight;
            if (cloudCover > 0.0 && dir.y < -0.02 && below > 0.0)
            {
                float dist = below / -dir.y;
                vec2 at = (eye.xz + dir.xz * dist) * 0.0045;
                float n = texture(cloudNoise, at).r;
                float cover = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.28, n);
                // Denser puffs are brighter on top, thin edges a little grey.
                vec3 cloud = vec3(0.9 + 0.1 * cover);
                float haze = exp(-dist * 0.0022);
                col = mix(col, cloud, cover * haze);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Passes texture coordinates and colour through; rlgl has already moved and rotated the
    /// vertices. UIFragment takes its place from gl_FragCoord, flips it with screenHeight,
    /// subtracts center and turns it back by rot: at 90 degrees rot is (0, 1), and a pixel 10 below
    /// the centre becomes local (10, 0). Coverage is 0.5 on a shape's edge and reaches 1 half a
    /// pixel inside, which gives the smooth rim. visible holds the left, top, right and bottom of
    /// the shown part as fractions of the size, so (0, 0, 0.5, 1) leaves the left half.
    /// </summary>
    public const string UIVertex = """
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

    // Shapes are signed-distance rounded rectangles and ellipses (smooth edges at any size);
    // the fill amount and the soft circle mask cut every kind of element the same way.
    public const string UIFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int mode;
        uniform vec2 center;
        uniform vec2 halfSize;
        uniform vec2 rot;
        uniform float radius;
        uniform int ellipse;
        uniform vec4 visible;
        uniform float saturation;
        uniform vec4 circle;
        uniform int circleMode;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec2 frag = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 d = frag - center;
            vec2 local = vec2(d.x * rot.x + d.y * rot.y, -d.x * rot.y + d.y * rot.x);
            vec4 col;
            float alpha = 1.0;
            if (mode == 0)
            {
                col = fragColor;
                if (ellipse == 1)
                {
                    vec2 q = local / max(halfSize, vec2(0.001));
                    float dist = (length(q) - 1.0) * min(halfSize.x, halfSize.y);
                    alpha = clamp(0.5 - dist, 0.0, 1.0);
                }
                else
                {
                    vec2 q = abs(local) - halfSize + vec2(radius);
                    float dist = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
                    alpha = clamp(0.5 - dist, 0.0, 1.0);
                }
            }
            else
            {
                col = texture(texture0, fragTexCoord) * fragColor;
            }
            if (mode != 2)
            {
                vec2 size = 2.0 * halfSize;
                vec2 uv = local / max(size, vec2(0.001)) + 0.5;
                alpha *= clamp((uv.x - visible.x) * size.x + 0.5, 0.0, 1.0) * clamp((visible.z - uv.x) * size.x + 0.5, 0.0, 1.0);
                alpha *= clamp((uv.y - visible.y) * size.y + 0.5, 0.0, 1.0) * clamp((visible.w - uv.y) * size.y + 0.5, 0.0, 1.0);
            }
            if (circleMode != 0)
            {
                float dist = length(frag - circle.xy) - circle.z;
                float inside = 1.0 - smoothstep(-circle.w * 0.5, circle.w * 0.5, dist);
                alpha *= circleMode == 2 ? 1.0 - inside : inside;
            }
            float grey = dot(col.rgb, vec3(0.299, 0.587, 0.114));
            col.rgb = mix(vec3(grey), col.rgb, saturation);
            finalColor = vec4(col.rgb, col.a * alpha);
        }
        """;
}
