namespace Kesma.Desktop.Rendering;

/// <summary>
/// The toon shader in GLSL 330. One vertex program serves the surface and the inverted-hull outline (the
/// outline pass pushes the hull out along the smoothed normals by a width in pixels); the fragment program
/// is compiled twice, opaque and transparent. Colours arrive linear, shading happens linear, and the last
/// line converts to sRGB for the screen.
/// </summary>
static class ToonShaderSource
{
    public const string vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in vec2 vertexTexCoord;
        layout(location = 4) in vec3 vertexOutlineNormal;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceTint;
        layout(location = 10) in vec4 instanceMask;
        layout(location = 11) in vec4 instancePulseColor;
        layout(location = 12) in vec4 instanceOutlineColor;
        layout(location = 13) in vec4 instanceParams; // exposure, alpha, pulse, outline width in pixels

        uniform mat4 u_viewProj;
        uniform vec3 u_cameraPos;
        uniform vec3 u_cameraForward;
        uniform float u_pixelWorld;   // world size of one pixel at unit distance
        uniform float u_outlinePass;  // 1 while drawing the hull
        uniform vec4 _kesma_bendPivot; // xyz pivot, w drop per square unit

        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec4 v_color;
        out vec2 v_uv;
        flat out vec4 v_tint;
        flat out vec4 v_mask;
        flat out vec4 v_pulseColor;
        flat out vec4 v_outlineColor;
        flat out vec4 v_params;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            if (u_outlinePass > 0.5)
            {
                vec3 n = normalize(mat3(instanceModel) * vertexOutlineNormal);
                float depth = max(dot(world.xyz - u_cameraPos, u_cameraForward), 0.1);
                world.xyz += n * instanceParams.w * u_pixelWorld * depth;
            }
            vec2 d = world.xz - _kesma_bendPivot.xz;
            world.y -= _kesma_bendPivot.w * dot(d, d);
            v_worldPos = world.xyz;
            v_normal = mat3(instanceModel) * vertexNormal;
            v_color = vertexColor;
            v_uv = vertexTexCoord;
            v_tint = instanceTint;
            v_mask = instanceMask;
            v_pulseColor = instancePulseColor;
            v_outlineColor = instanceOutlineColor;
            v_params = instanceParams;
            gl_Position = u_viewProj * world;
        }
        """;

    const string fragmentCommon = """
        #version 330
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec4 v_color;
        in vec2 v_uv;
        flat in vec4 v_tint;
        flat in vec4 v_mask;
        flat in vec4 v_pulseColor;
        flat in vec4 v_outlineColor;
        flat in vec4 v_params;

        uniform sampler2D _tex;
        uniform float u_outlinePass;
        uniform vec3 u_cameraPos;
        uniform vec3 u_lightDirection;
        uniform vec4 _kesmaAmbiance_shadowColor;
        uniform vec4 _kesmaAmbiance_fogColor;
        uniform float _kesmaAmbiance_linearFogStart;
        uniform float _kesmaAmbiance_linearFogDepth;
        uniform float _kesmaAmbiance_linearFogBlend;
        uniform float _kesmaAmbiance_verticalFogStartHeight;
        uniform float _kesmaAmbiance_verticalFogDepth;
        uniform float _kesmaAmbiance_verticalFogBlend;

        out vec4 fragColor;

        vec3 toScreen(vec3 c)
        {
            c = max(c, vec3(0.0));
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }

        vec3 fogged(vec3 c)
        {
            float dist = length(v_worldPos - u_cameraPos);
            float linearFog = clamp((dist - _kesmaAmbiance_linearFogStart) / max(_kesmaAmbiance_linearFogDepth, 0.001), 0.0, 1.0) * _kesmaAmbiance_linearFogBlend;
            float verticalFog = clamp((_kesmaAmbiance_verticalFogStartHeight - v_worldPos.y) / max(_kesmaAmbiance_verticalFogDepth, 0.001), 0.0, 1.0) * _kesmaAmbiance_verticalFogBlend;
            float f = clamp(max(linearFog, verticalFog), 0.0, 1.0) * _kesmaAmbiance_fogColor.a;
            return mix(c, _kesmaAmbiance_fogColor.rgb, f);
        }

        vec4 shade()
        {
            if (u_outlinePass > 0.5) return vec4(fogged(v_outlineColor.rgb), v_outlineColor.a);
            vec4 tex = texture(_tex, v_uv);
            tex.rgb = pow(tex.rgb, vec3(2.2)); // textures hold sRGB, shading is linear
            vec3 albedo = v_color.rgb * v_tint.rgb * tex.rgb;
            float ndl = dot(normalize(v_normal), u_lightDirection);
            // Two hard bands and a gentle slope inside the lit one: flat faces read as separate planes.
            float lit = smoothstep(0.0, 0.06, ndl);
            vec3 shadowTint = mix(vec3(0.72, 0.74, 0.86), _kesmaAmbiance_shadowColor.rgb, _kesmaAmbiance_shadowColor.a);
            vec3 light = mix(shadowTint, vec3(1.0), lit) * (0.88 + 0.12 * clamp(ndl, 0.0, 1.0));
            vec3 c = albedo * light * v_params.x;
            c = mix(c, v_mask.rgb, v_mask.a);
            c = mix(c, v_pulseColor.rgb, clamp(v_params.z, 0.0, 1.0) * v_pulseColor.a);
            float a = v_color.a * v_tint.a * tex.a * v_params.y;
            return vec4(fogged(c), a);
        }
        """;

    public const string fragmentOpaque = fragmentCommon + """

        void main()
        {
            vec4 c = shade();
            fragColor = vec4(toScreen(c.rgb), 1.0);
        }
        """;

    public const string fragmentTransparent = fragmentCommon + """

        void main()
        {
            vec4 c = shade();
            if (u_outlinePass > 0.5) c.a *= clamp(v_params.y, 0.0, 1.0);
            if (c.a <= 0.002) discard;
            fragColor = vec4(toScreen(c.rgb), clamp(c.a, 0.0, 1.0));
        }
        """;

    /// <summary>Shown when a program will not compile: loud magenta, so nothing hides the fault.</summary>
    public const string fragmentMissing = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;

    public const string skyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 v_ndc;
        void main()
        {
            v_ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string skyFragment = """
        #version 330
        in vec2 v_ndc;
        uniform vec3 u_cameraRight;
        uniform vec3 u_cameraUp;
        uniform vec3 u_cameraForward;
        uniform vec2 u_tanHalf; // horizontal and vertical
        uniform vec4 u_fallback;
        uniform vec4 _kesmaAmbiance_skyColor;
        uniform vec4 _kesmaAmbiance_horizonColor;
        uniform float _kesmaAmbiance_horizonLength;
        uniform float _kesmaAmbiance_horizonShift;
        out vec4 fragColor;

        vec3 toScreen(vec3 c)
        {
            c = max(c, vec3(0.0));
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }

        void main()
        {
            vec3 dir = normalize(u_cameraForward + v_ndc.x * u_tanHalf.x * u_cameraRight + v_ndc.y * u_tanHalf.y * u_cameraUp);
            vec3 c = u_fallback.rgb;
            if (_kesmaAmbiance_skyColor.a + _kesmaAmbiance_horizonColor.a > 0.0)
            {
                float t = clamp((dir.y + _kesmaAmbiance_horizonShift) / max(_kesmaAmbiance_horizonLength, 0.001), 0.0, 1.0);
                c = mix(_kesmaAmbiance_horizonColor.rgb, _kesmaAmbiance_skyColor.rgb, t);
            }
            fragColor = vec4(toScreen(c), 1.0);
        }
        """;
}
